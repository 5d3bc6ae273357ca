namespace IngamePopupMessage;

/// <summary>A button's callback and style.</summary>
public sealed class ButtonActionStylePair
{
    public Action? Action;

    public PopupButtonStyle Style;
}
