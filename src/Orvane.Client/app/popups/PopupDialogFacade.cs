/*
 * Builds the client's standard questions and notices as in-game popups. The public methods end in
 * the private Show, which takes a new popup from PopupMessageManager, fills in texts and buttons,
 * and displays it before returning it. Questions that Escape may refuse then pass through
 * RefusedByEscape, which finds the refusing button by its caption. No popup is kept here, so two
 * calls give two separate popups, and the player's choice comes back only through the callbacks.
 */
using IngamePopupMessage;

namespace Orvane.Client.NativePopupDialog;

/// <summary>The client's fixed message boxes. A null callback makes its button only close the popup.</summary>
public sealed class PopupDialogFacade
{
    public static PopupDialogFacade Instance { get; } = new();

    private PopupDialogFacade()
    {
    }

    public PopupMessage ShowInfo(string text, Action? onPressedAction) =>
        Show("Information", text, ("Ok", PopupButtonStyle.Blue, onPressedAction));

    /// <summary>
    /// Colours are the reverse of the other yes/no questions: Yes is red and No is green. Neither
    /// button is marked for Escape here.
    /// </summary>
    public PopupMessage ShowLeaveConfirm(Action? onYesPressed, Action? onNoPressed) =>
        Show("Information", "Do you want to leave the game?", ("Yes", PopupButtonStyle.Red, onYesPressed), ("No", PopupButtonStyle.Green, onNoPressed));

    /// <summary>
    /// The caption passed to RefusedByEscape must equal the refusing button's caption; change both
    /// together, or no button is marked.
    /// </summary>
    public PopupMessage ShowRoomNotFound(Action? onRetryPressed, Action? onNoPressed) =>
        RefusedByEscape(Show("Information", "Room not found. Retry or not?", ("Retry", PopupButtonStyle.Green, onRetryPressed), ("No", PopupButtonStyle.Red, onNoPressed)), "No");

    /// <summary>
    /// With a single callback there is no retry to offer, only an acknowledgement.
    /// </summary>
    public PopupMessage ShowRoomNotFound(Action? onPressedAction) =>
        Show("Information", "Room not found!", ("Ok", PopupButtonStyle.Green, onPressedAction));

    /// <summary>
    /// Both texts are inserted as given, so the caller formats the price: "rare" and "500" give "Do
    /// you really want to upgrade rare character for 500 ?".
    /// </summary>
    public PopupMessage ShowCharacterUpgradeDialog(string upgradeTypeText, string priceText, Action? onUpgradePressed, Action? onCancelPressed) =>
        RefusedByEscape(Show("Information", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Do you really want to upgrade {0} character for {1} ?", upgradeTypeText, priceText),
            ("Yes", PopupButtonStyle.Green, onUpgradePressed), ("No", PopupButtonStyle.Red, onCancelPressed)), "No");

    public PopupMessage ShowNotEnoughMoney(Action? onBuyPressed, Action? onWaitPressed) =>
        RefusedByEscape(Show("Attention", "Not Enough Money for bet! You can buy it or wait some time to recieve it!", ("Buy", PopupButtonStyle.Green, onBuyPressed), ("No, thx", PopupButtonStyle.Red, onWaitPressed)), "No, thx");

    /// <param name="server">The server tried ("host:port"), named under the text: a local server down is no internet fault.</param>
    public PopupMessage ShowConnectionProblemFoundOk(Action? onPressedAction, string? server = null) =>
        Show("Information", "Some connection problem found! Pls check your internet connection or try it later."
            + (string.IsNullOrEmpty(server) ? string.Empty : "\nThe server tried: " + server + "."), ("Ok", PopupButtonStyle.Blue, onPressedAction));

    public PopupMessage ShowGameInitFailed(Action? onRetryPressed, Action? onExitPressed) =>
        Show("Attention", "Game initialization failed! Retry or exit...", ("Retry", PopupButtonStyle.Green, onRetryPressed), ("Exit", PopupButtonStyle.Red, onExitPressed));

    public PopupMessage ShowLoginFailed(Action? onRetryPressed, Action? onExitPressed) =>
        Show("Attention", "Login failed! Retry or exit...", ("Retry", PopupButtonStyle.Green, onRetryPressed), ("Exit", PopupButtonStyle.Red, onExitPressed));

    /// <summary>
    /// Retry is the only button and its click destroys this popup, so a callback that fails again
    /// has to open a new one.
    /// </summary>
    public PopupMessage ShowNoInternet(Action? onRetryPressed) =>
        Show("Attention", "Can't reach internet, please check you internet connection to play the game!", ("Retry", PopupButtonStyle.Green, onRetryPressed));

    public PopupMessage ShowOtherPlayerLeave(Action? onOkPressed) => ShowInfo("Other player leave the game!\nYou win!", onOkPressed);

    public PopupMessage ShowAcceptPlaceBet(string betCost, Action? onAcceptPressed, Action? onNoPressed) =>
        RefusedByEscape(Show("Accept bet", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Are you sure you want to place bet {0}?", betCost),
            ("Place bet", PopupButtonStyle.Green, onAcceptPressed), ("No", PopupButtonStyle.Red, onNoPressed)), "No");

    /// <summary>A popup of the lobby windows with its own header, body and buttons, in order.</summary>
    public PopupMessage ShowMessage(string header, string body, params (string Caption, PopupButtonStyle Style, Action? Callback)[] buttons) => Show(header, body, buttons);

    /// <summary>A one-button popup (blue) that only closes.</summary>
    public PopupMessage ShowWarning(string header, string body, string caption) => Show(header, body, (caption, PopupButtonStyle.Blue, null));

    /// <summary>
    /// Escape answers the question with its refusal (<paramref name="caption"/>), as it leaves a screen by its Back. The
    /// match's leave question is answered by the match's own Escape (<see cref="Orvane.Client.GameManager.CancelLeave"/>).
    /// </summary>
    private static PopupMessage RefusedByEscape(PopupMessage popup, string caption)
    {
        // The buttons already exist, because Show has added them before the popup gets here. The
        // loop does not stop at a match, so buttons sharing the caption are all marked.
        foreach (PopupButton button in popup.Buttons)
        {
            if (button.Button.Text == caption)
            {
                button.Button.IsBack = true;
            }
        }

        return popup;
    }

    /// <summary>
    /// Button order is argument order, left to right. Three buttons take 3 x 190 + 2 x 24 = 618 of
    /// the window's 760 width; four would take 832.
    /// </summary>
    private static PopupMessage Show(string header, string body, params (string Caption, PopupButtonStyle Style, Action? Callback)[] buttons)
    {
        PopupMessage popup = PopupMessageManager.Instance.NewMessage().SetHeader(header).SetBody(body);
        foreach ((string caption, PopupButtonStyle style, Action? callback) in buttons)
        {
            // AddButton appends the popup's own destruction after the callback, so the callback
            // runs while the popup still exists.
            popup.AddButton(caption, callback, style);
        }

        // NewMessage hands the popup over inactive, so it appears only now, with its texts and
        // buttons complete.
        popup.Show();
        return popup;
    }
}
