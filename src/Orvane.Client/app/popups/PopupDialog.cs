using IngamePopupMessage;

namespace Orvane.Client.NativePopupDialog;

/// <summary>
/// The one-to-three-button dialog. A desktop window has no native message box to call on every system, so
/// it opens an in-game popup with the same header, text and buttons (accept, neutral, decline in that order).
/// </summary>
public sealed class PopupDialog
{
    public static PopupDialog Instance { get; } = new();

    private PopupDialog()
    {
    }

    public PopupMessage ShowOneButton(string header, string text, string firstButton, Action? onFirstPressed) =>
        Shown(PopupMessageManager.Instance.NewMessage(header, text, firstButton, onFirstPressed));

    public PopupMessage ShowTwoButton(string header, string text, string firstButton, string secondButton, Action? onFirstPressed, Action? onSecondPressed) =>
        Shown(PopupMessageManager.Instance.NewMessage().SetHeader(header).SetBody(text)
            .AddButton(firstButton, onFirstPressed, PopupButtonStyle.Green)
            .AddButton(secondButton, onSecondPressed, PopupButtonStyle.Red));

    public PopupMessage ShowThreeButton(string header, string text, string firstButton, string secondButton, string thirdButton, Action? onFirstPressed, Action? onSecondPressed, Action? onThirdPressed) =>
        Shown(PopupMessageManager.Instance.NewMessage().SetHeader(header).SetBody(text)
            .AddButton(firstButton, onFirstPressed, PopupButtonStyle.Green)
            .AddButton(secondButton, onSecondPressed, PopupButtonStyle.Blue)
            .AddButton(thirdButton, onThirdPressed, PopupButtonStyle.Red));

    private static PopupMessage Shown(PopupMessage popup)
    {
        popup.Show();
        return popup;
    }
}
