namespace IngamePopupMessage;

/// <summary>Look of a popup button; a style only picks the button's background.</summary>
public enum PopupButtonStyle : byte
{
    Blue = 0,
    Green = 1,
    Red = 2,
}
