/*
 * Creates popup nodes and fills them for callers that pass texts and callbacks. The overloads with
 * button texts pack them into a dictionary and go through PopupMessage.Init, which makes Blue
 * buttons; the overload without arguments leaves the filling to the caller.
 */
using Quenk.Engine;

namespace IngamePopupMessage;

/// <summary>Makes popups. None of the forms shows the popup: the caller does, with <see cref="PopupMessage.Show"/>.</summary>
public sealed class PopupMessageManager
{
    /// <summary>Drawing order of popups: above scenes and the wait overlay.</summary>
    public const int POPUP_SORT_ORDER = 1000;

    public static PopupMessageManager Instance { get; } = new();

    private PopupMessageManager()
    {
    }

    /// <summary>A new empty popup, hidden, kept across scene loads.</summary>
    public PopupMessage NewMessage()
    {
        // Popups need a running engine to hold their node, so an earlier call throws.
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("no engine is running");
        Node node = host.Scenes.CreateNode("PopupMessage");
        node.SortOrder = POPUP_SORT_ORDER;
        node.KeepAcrossScenes();
        node.ActiveSelf = false;
        // Adding the component has to come before any text is set, since PopupMessage creates its
        // labels in OnCreate.
        return node.AddComponent<PopupMessage>();
    }

    public PopupMessage NewMessage(string header, string body, Dictionary<string, Action?> buttonsTextAction) =>
        NewMessage().Init(header, body, buttonsTextAction);

    /// <summary>
    /// The caption is the dictionary key, so it must not be null.
    /// </summary>
    public PopupMessage NewMessage(string header, string body, string buttonText, Action? buttonAction) =>
        NewMessage(header, body, new Dictionary<string, Action?> { [buttonText] = buttonAction });

    /// <summary>
    /// Captions must differ: a repeated one overwrites the first callback and leaves a single
    /// button.
    /// </summary>
    public PopupMessage NewMessage(string header, string body, string firstButtonText, string secondButtonText, Action? firstButtonAction, Action? secondButtonAction) =>
        NewMessage(header, body, new Dictionary<string, Action?> { [firstButtonText] = firstButtonAction, [secondButtonText] = secondButtonAction });

    public PopupMessage NewMessage(string header, string body, string firstButtonText, string secondButtonText, string thirdButtonText, Action? firstButtonAction, Action? secondButtonAction, Action? thirdButtonAction) =>
        NewMessage(header, body, new Dictionary<string, Action?> { [firstButtonText] = firstButtonAction, [secondButtonText] = secondButtonAction, [thirdButtonText] = thirdButtonAction });
}
