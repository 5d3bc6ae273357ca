/*
 * Shows the daily gift and handles claiming it. Show subscribes to three server events and asks
 * for the gift state; the answer restarts the countdown on the gift button and either fills the
 * cards from the list held in ClientExtendedInfo or, when that list is empty, requests it first.
 * The list's arrival fills the cards and asks for the state again. Pressing the button sends an
 * open request, and its result restarts the countdown and reports to the player. MenuOverlay
 * covers the waits between request and answer, while the seconds left are kept in preferences
 * between showings.
 */
using Game.Client.Analytics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using PleaseStandByWindow;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>How the gift window opens.</summary>
public enum GiftWindowOpenMode : byte
{
    /// <summary>
    /// Show reads the mode once to decide whether the close button is active, so a change made
    /// while the window is open takes effect at the next Show.
    /// </summary>
    NoCloseButton = 0,
    Normal = 1,
}

/// <summary>
/// The daily gift window: the week's seven cards (days already taken marked, today's selected with a preview
/// of its prize), a countdown to the next gift and the button that opens it.
/// </summary>
public sealed class DailyGiftWindow : Component
{
    /// <summary>
    /// Finds a card by its zero-based day, so that a second prize for the same day joins the
    /// existing card. It is filled and cleared together with _order, which keeps the display order.
    /// </summary>
    private readonly Dictionary<int, DailyGiftCard> _cards = new();
    private readonly List<DailyGiftCard> _order = new();
    /// <summary>
    /// Set by Show. The button handler and the request methods read it, so they must not run before
    /// the first Show.
    /// </summary>
    private MenuServices _services = null!;
    private ServerEventObserver<DailyGiftStateEvent> _state = null!;
    private ServerEventObserver<DailyGiftOpenResultEvent> _open = null!;
    private ServerEventObserver<DailyGiftDataEvent> _data = null!;
    private Node _cardContainer = null!;
    private Node _preview = null!;
    private Button _close = null!;
    private Button _get = null!;
    private CountdownTimer _countdown = null!;
    /// <summary>
    /// Worked out by UpdateWindowState from today's card; false when no card matches the current
    /// day.
    /// </summary>
    private bool _lastDayOfWeek;
    /// <summary>
    /// True between Show and Hide. It guards Hide, because the observers do not exist until the
    /// first Show.
    /// </summary>
    private bool _shown;

    public GiftWindowOpenMode OpenMode { get; private set; } = GiftWindowOpenMode.Normal;

    public Action? OnClose { get; set; }

    public IReadOnlyList<DailyGiftCard> Cards => _order;

    /// <summary>
    /// The card whose day equals ClientExtendedInfo.GiftDay, or null before the first fill or when
    /// the list has no such day.
    /// </summary>
    public DailyGiftCard? Today { get; private set; }

    public Button GetGiftButton => _get;

    public bool IsLastDayOfWeek => _lastDayOfWeek;

    /// <summary>Text of the preview of today's prize.</summary>
    public string PreviewText { get; private set; } = string.Empty;

    /// <summary>
    /// Builds the window without contacting the server. The button starts disabled and is enabled
    /// by the countdown's OnDone, so nothing can be claimed until Show has started the countdown.
    /// </summary>
    public static DailyGiftWindow Create(Node parent)
    {
        Node root = parent.CreateChild("DailyGiftWindow");
        root.AddComponent<RoundedPanel>().Centered(1120, 560, 0, 20);
        var window = root.AddComponent<DailyGiftWindow>();
        MenuStyle.Text(root, "GiftTitle", "Daily gift", MenuStyle.TITLE).At(0, 16, 1120, 50);
        window._cardContainer = root.CreateChild("GiftCards");
        // This label has no text; it gives the container the rectangle in which the cards are
        // placed. Seven cards need 6 * 152 + 140 = 1052 of its 1060 units.
        window._cardContainer.AddComponent<Label>().Place(30, 90, 1060, 200);
        window._preview = root.CreateChild("GiftPreview");
        RoundedPanel preview = window._preview.AddComponent<RoundedPanel>();
        preview.Color = MenuStyle.CardRaised;
        preview.Place(360, 310, 400, 120);
        window._get = MenuStyle.Button(root, "GetGiftButton", "--:--:--", window.OnGetButtonPressed, MenuStyle.Good, MenuStyle.HEADING).At(410, 456, 300, 70);
        window._get.Interactable = false;
        window._close = MenuStyle.Button(root, "GiftClose", "Close", window.OnCloseButtonPressed, MenuStyle.Danger).AsBack().At(980, 20, 120, 50);
        window._countdown = root.AddComponent<CountdownTimer>();
        // DailyGiftTimeCounter stores its seconds under the same key, so whichever countdown
        // stepped last decides what the next Show starts from.
        window._countdown.StoreKey = PreferenceKeys.DAILY_GIFT_LAST_TIME_TO_OPEN;
        // The button doubles as the clock: each step overwrites its caption with the time left,
        // until OnDone replaces it with the claim text.
        window._countdown.OnTick = s => window._get.Text = CountdownTimer.Format(s);
        window._countdown.OnDone = () =>
        {
            window._get.Interactable = true;
            window._get.Text = "GET GIFT";
            Preferences.Storage.SetInt(PreferenceKeys.DAILY_GIFT_LAST_TIME_TO_OPEN, 0);
        };
        return window;
    }

    public void OpenInNoCloseButtonMode() => OpenMode = GiftWindowOpenMode.NoCloseButton;

    public void OpenInNormalMode() => OpenMode = GiftWindowOpenMode.Normal;

    /// <summary>The window shown: subscribe and ask for the gift state.</summary>
    public void Show()
    {
        _services = MenuServices.Current;
        _state ??= new ServerEventObserver<DailyGiftStateEvent>(_services.Network);
        _open ??= new ServerEventObserver<DailyGiftOpenResultEvent>(_services.Network);
        _data ??= new ServerEventObserver<DailyGiftDataEvent>(_services.Network);
        Node.ActiveSelf = true;
        _close.Node.ActiveSelf = OpenMode != GiftWindowOpenMode.NoCloseButton;
        // Subscribing comes before the request below, so that an answer finds its handler in
        // place.
        _state.Subscribe(OnGiftState);
        _open.Subscribe(OnOpenResult);
        _data.Subscribe(OnGiftData);
        _shown = true;
        // A negative value means the server has not answered yet, so the countdown resumes from
        // the stored seconds and OnGiftState corrects it later.
        StartButton(-1);
        SendGiftCheckRequest();
    }

    public void Hide()
    {
        // OnDestroy also calls Hide, so a window that was never shown, or is already hidden, must
        // return here before touching the null or unsubscribed observers.
        if (!_shown)
        {
            return;
        }

        _shown = false;
        _state.Unsubscribe();
        _open.Unsubscribe();
        _data.Unsubscribe();
        // Stopping leaves the last stored seconds in preferences. Hidden with 120 left, the window
        // starts again from 120 at the next Show, however long it was closed, until the server's
        // answer replaces that.
        _countdown.Stop();
        Node.ActiveSelf = false;
    }

    public void OnGetButtonPressed()
    {
        if (!_services.ConnectedProperly)
        {
            return;
        }

        // The overlay stays up until OnOpenResult hides it. If it closes by itself, the callback
        // only logs, and the button is still enabled for another try.
        MenuOverlay.Show(Host, () => Log.Warning("Can't receive result for open daily gift! Please try again.", Log.Type.Engine));
        _services.Send(new OnPlayerGiftTryOpenRequest());
        Log.Info("SendTryOpenRequest", Log.Type.Client);
    }

    /// <summary>
    /// Raises OnClose and nothing more: this window does not call Hide here, so without a handler
    /// the press has no effect.
    /// </summary>
    public void OnCloseButtonPressed() => OnClose?.Invoke();

    public void OnGiftState(DailyGiftStateEvent e)
    {
        // The overlay is hidden before the data request below may show it again; in the other
        // order this answer would remove the overlay meant for the second wait.
        MenuOverlay.Hide();
        StartButton(e.SecondsToOpen.Value);
        // The day must be stored before UpdateWindowState runs, since it decides which cards are
        // marked received and which one is today's.
        ClientExtendedInfo.GiftDay = e.Day.Value;
        ClientExtendedInfo.GiftWeek = e.Week.Value;
        // The list is held outside the window and outlives it, so a later showing fills its cards
        // from the state answer alone, with no second request.
        if (ClientExtendedInfo.DailyGiftData.Count == 0)
        {
            if (_services.ConnectedProperly)
            {
                MenuOverlay.Show(Host, MenuOverlay.NoAnswer);
                _services.Send(new DailyGiftDataRequest());
                Log.Info("SendGiftDataRequest", Log.Type.Client);
            }
        }
        else
        {
            FillCards();
            UpdateWindowState();
        }
    }

    public void OnGiftData(DailyGiftDataEvent e)
    {
        // The answer replaces the whole list; without the clear, each day's prizes would be added
        // again and show up as extra prizes on its card.
        ClientExtendedInfo.DailyGiftData.Clear();
        foreach (var info in e.GiftInfos.Params)
        {
            ClientExtendedInfo.DailyGiftData.Add(new ClientExtendedInfo.DailyGiftInfo { Day = info.Day.Value, Week = info.Week.Value, GiftType = (GiftTypes)info.GiftType.Value, Value = info.Value.Value });
        }

        FillCards();
        UpdateWindowState();
        // Asks for the state again now that the list is filled. The overlay from the data request
        // is still up, so it is not shown twice, and the state answer hides it.
        SendGiftCheckRequest();
        Log.Info("OnGiftDataRecieved", Log.Type.Client);
    }

    public void OnOpenResult(DailyGiftOpenResultEvent e)
    {
        MenuOverlay.Hide();
        // On refusal the countdown is left alone, so the button stays enabled and the player can
        // try again.
        if (e.Result.Value == (byte)DailyGiftOpenResult.NotOpen)
        {
            PopupDialogFacade.Instance.ShowMessage("Gift", "Gift not recieved! Please try again.", ("OK", PopupButtonStyle.Green, null));
            return;
        }

        StartButton(e.SecondsToOpen.Value);
        // Copied now because the message may be confirmed much later, after another state answer
        // has let UpdateWindowState change the field.
        bool lastDay = _lastDayOfWeek;
        void CloseAfterGift()
        {
            if (lastDay)
            {
                // After the week's last gift the held list is used up. Emptying it makes the next
                // state answer request a new one.
                ClientExtendedInfo.DailyGiftData.Clear();
            }

            _close.Click();
        }

        PopupDialogFacade.Instance.ShowMessage("Gift", "Gift recieved!", ("OK", PopupButtonStyle.Green, CloseAfterGift));
        // Analytics comes last and its exceptions are only logged, so a failed push cannot disturb
        // a gift that has already been granted.
        try
        {
            // Without a known enter date the current date stands in, so cohort_day, a day of the
            // year from 1 to 366, and year are present in the event either way.
            DateTime first = ClientExtendedInfo.PlayerEnterDate ?? DateTime.Now;
            AnalyticsManager.Instance?.PushEvent("Bonus", new Dictionary<string, object> { ["Bonus"] = true, ["cohort_day"] = first.DayOfYear, ["year"] = first.Year });
        }
        catch (Exception ex)
        {
            Log.Warning("Bonus event not pushed: " + ex.Message, Log.Type.Engine);
        }
    }

    protected override void OnDestroy() => Hide();

    private void SendGiftCheckRequest()
    {
        if (!_services.ConnectedProperly)
        {
            return;
        }

        MenuOverlay.Show(Host, MenuOverlay.NoAnswer);
        _services.Send(new OnPlayerGiftCheckRequest());
        Log.Info("SendGiftCheckRequest", Log.Type.Client);
    }

    /// <summary>
    /// Restarts the countdown with the button disabled. Begin runs its first step at once: 0
    /// enables the button immediately, while 5 shows 00:00:04 straight away. A negative argument
    /// takes the stored seconds, or 0 when nothing is stored.
    /// </summary>
    private void StartButton(int seconds)
    {
        _get.Interactable = false;
        _countdown.Stop();
        _countdown.Begin(seconds < 0 ? Preferences.Storage.GetInt(PreferenceKeys.DAILY_GIFT_LAST_TIME_TO_OPEN, 0) : seconds);
    }

    /// <summary>
    /// Rebuilds all cards from the held list, one per day. Entries for days 0, 0 and 1 give two
    /// cards, the first with one combined prize. The new cards carry no marks, so UpdateWindowState
    /// must follow.
    /// </summary>
    private void FillCards()
    {
        foreach (DailyGiftCard card in _order)
        {
            card.Node.Destroy();
        }

        _cards.Clear();
        _order.Clear();
        foreach (ClientExtendedInfo.DailyGiftInfo info in ClientExtendedInfo.DailyGiftData)
        {
            if (_cards.TryGetValue(info.Day, out DailyGiftCard? card))
            {
                card.CombinedInfos.Enqueue(info);
                card.ShowPrizes();
                continue;
            }

            // The count before adding is the card's position, so cards stand in the order in which
            // their days first appear in the list, not sorted by day.
            card = DailyGiftCard.Create(_cardContainer, _order.Count, info);
            _cards[info.Day] = card;
            _order.Add(card);
        }
    }

    private void UpdateWindowState()
    {
        Today = null;
        foreach (DailyGiftCard card in _order)
        {
            int day = card.Info.Day;
            // With GiftDay 2, cards 0 and 1 are marked received, card 2 is selected and later ones
            // stay plain.
            card.SetReceived(day < ClientExtendedInfo.GiftDay);
            card.SetSelected(day == ClientExtendedInfo.GiftDay);
            if (day == ClientExtendedInfo.GiftDay)
            {
                Today = card;
            }
        }

        ShowPreview(Today);
        // Days count from zero, so 6 is the seventh.
        _lastDayOfWeek = Today != null && Today.Info.Day == 6;
    }

    private void ShowPreview(DailyGiftCard? card)
    {
        // Walks a copy, so that destroying a child cannot disturb the enumeration.
        foreach (Node child in _preview.Children.ToArray())
        {
            child.Destroy();
        }

        if (card == null)
        {
            Log.Warning("DailyGift Card is null!", Log.Type.Engine);
            PreviewText = string.Empty;
            return;
        }

        ClientExtendedInfo.DailyGiftInfo info = card.Info;
        // Peek leaves the queue intact, as the card still draws from it. Only the combo case below
        // uses this entry; the other cases preview the card's first prize alone.
        ClientExtendedInfo.DailyGiftInfo? second = card.CombinedInfos.Count > 0 ? card.CombinedInfos.Peek() : null;
        switch (info.GiftType)
        {
            case GiftTypes.HardMoney:
            case GiftTypes.SoftMoney:
                PreviewText = "+ " + info.Value;
                MoneyPreview(info.GiftType == GiftTypes.HardMoney ? MoneyType.Hard : MoneyType.Soft, PreviewText, 0);
                break;
            // A combo without a second entry does not match here and falls through to the default
            // surprise text.
            case GiftTypes.SoftAndHardMoneyCombo when second != null:
                PreviewText = "+ " + info.Value + "  + " + second.Value;
                // The offsets put the two blocks side by side: each is 180 wide, centred 100 left
                // and right of the middle of the 400-wide panel, which leaves 20 between them.
                MoneyPreview(second.GiftType != 0 ? MoneyType.Soft : MoneyType.Hard, "+ " + info.Value, -100);
                MoneyPreview(second.GiftType != 0 ? MoneyType.Soft : MoneyType.Hard, "+ " + second.Value, 100);
                break;
            case GiftTypes.Character:
                PreviewText = UISettings.Instance.GetCharacterNameById((byte)info.Value);
                Node holder = _preview.CreateChild("CharacterPreview");
                holder.AddComponent<Panel>().Place(20, 6, 110, 108);
                holder.GetComponent<Panel>()!.Color = Color32.Transparent;
                UISettings.Instance.GetCharacterUIData((byte)info.Value).CharacterSceneObject(holder);
                MenuStyle.Text(_preview, "PreviewText", PreviewText, MenuStyle.HEADING).At(130, 30, 260, 60);
                break;
            default:
                PreviewText = "Surprise!";
                MenuStyle.Text(_preview, "PreviewText", PreviewText, MenuStyle.HEADING).Filling();
                break;
        }
    }

    private void MoneyPreview(MoneyType type, string text, float dx)
    {
        Node node = _preview.CreateChild("MoneyPreview");
        node.AddComponent<Label>().Centered(180, 100, dx, 0);
        IconView icon = node.CreateChild("MoneyIcon").AddComponent<IconView>();
        icon.Place(0, 20, 60, 60);
        icon.Sprite = MoneyIcons.Of(type);
        MenuStyle.Text(node, "PreviewText", text, MenuStyle.HEADING, TextAlign.Left).At(70, 20, 110, 60);
    }
}

/// <summary>One day of the gift week.</summary>
public sealed class DailyGiftCard : Component
{
    private readonly List<string> _prizeTexts = new();
    private RoundedPanel _background = null!;
    private IconView _received = null!;
    private Node _prizes = null!;

    public ClientExtendedInfo.DailyGiftInfo Info { get; private set; } = new();

    /// <summary>
    /// Further prizes of the same day, after Info. Adding one does not redraw the card; ShowPrizes
    /// must be called afterwards, as FillCards does.
    /// </summary>
    public Queue<ClientExtendedInfo.DailyGiftInfo> CombinedInfos { get; } = new();

    public bool IsHaveAdditionalInfos => CombinedInfos.Count > 0;

    public string Header { get; private set; } = string.Empty;

    public bool IsReceived => _received.Node.ActiveSelf;

    public bool IsSelected { get; private set; }

    /// <summary>
    /// Info and the prize container must be set before ShowPrizes runs, because it reads both. The
    /// header adds one to the zero-based day, so day 0 reads "1 day".
    /// </summary>
    public static DailyGiftCard Create(Node parent, int index, ClientExtendedInfo.DailyGiftInfo info)
    {
        Node node = parent.CreateChild("GiftCard" + info.Day);
        var card = node.AddComponent<DailyGiftCard>();
        card._background = node.AddComponent<RoundedPanel>();
        card._background.Place(index * 152, 0, 140, 190);
        card.Info = info;
        card.Header = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} day", info.Day + 1);
        MenuStyle.Text(node, "GiftCardHeader", card.Header, MenuStyle.BODY).At(0, 10, 140, 30);
        card._prizes = node.CreateChild("GiftCardPrizes");
        card._prizes.AddComponent<Label>().Place(0, 44, 140, 140);
        card.ShowPrizes();
        card._received = node.CreateChild("GiftReceived").AddComponent<IconView>();
        card._received.Place(90, 4, 46, 46);
        card._received.Sprite = new IconSprite(IconGlyph.Check, MenuStyle.Good, new Color32(20, 40, 30));
        card._received.Node.ActiveSelf = false;
        return card;
    }

    /// <summary>The texts of the day's prizes, one per prize: a character's name, an amount of money.</summary>
    public IReadOnlyList<string> PrizeTexts => _prizeTexts;

    /// <summary>Shows every prize of the day: a picture each, side by side, and their texts below, one line each.</summary>
    public void ShowPrizes()
    {
        // Clears the earlier pictures and texts first, so the method can be called again each time
        // a prize joins the day.
        foreach (Node child in _prizes.Children.ToArray())
        {
            child.Destroy();
        }

        _prizeTexts.Clear();
        _prizeTexts.Add(PrizeText(Info));
        foreach (ClientExtendedInfo.DailyGiftInfo more in CombinedInfos)
        {
            _prizeTexts.Add(PrizeText(more));
        }

        int count = 1 + CombinedInfos.Count;
        float size = count == 1 ? 80 : count == 2 ? 58 : 40;
        float gap = 8;
        // Centres the row in the 140-wide card. One picture starts at (140 - 80) / 2 = 30; two of
        // 58 start at 8 and 74; three of 40 start at 2, 50 and 98 and end at 138.
        float left = (140 - (count * size) - ((count - 1) * gap)) / 2f;
        int i = 0;
        AddPicture(Info, left, size);
        foreach (ClientExtendedInfo.DailyGiftInfo more in CombinedInfos)
        {
            i++;
            AddPicture(more, left + (i * (size + gap)), size);
        }

        Label texts = MenuStyle.Text(_prizes, "GiftCardValue", string.Join("\n", _prizeTexts), MenuStyle.SMALL);
        // A single prize has a larger picture, so its text starts lower and gets one line's
        // height; several prizes get a taller box for their joined lines.
        texts.At(0, count == 1 ? 98 : 78, 140, count == 1 ? 36 : 60);
    }

    public void SetReceived(bool received) => _received.Node.ActiveSelf = received;

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        _background.Color = selected ? MenuStyle.CardRaised : MenuStyle.Card;
        _background.RimColor = selected ? MenuStyle.Accent : MenuStyle.Rim;
    }

    /// <summary>
    /// Only a character is shown by name; every other type, including those drawn with the gift
    /// icon, shows its value as an amount.
    /// </summary>
    private static string PrizeText(ClientExtendedInfo.DailyGiftInfo info) =>
        info.GiftType == GiftTypes.Character ? UISettings.Instance.GetCharacterNameById((byte)info.Value) : "+ " + info.Value;

    private void AddPicture(ClientExtendedInfo.DailyGiftInfo info, float x, float size)
    {
        IconView image = _prizes.CreateChild("GiftCardImage").AddComponent<IconView>();
        image.Place(x, size >= 80 ? 8 : 10, size, size);
        image.Sprite = info.GiftType switch
        {
            GiftTypes.HardMoney => MoneyIcons.Of(MoneyType.Hard),
            GiftTypes.SoftMoney => MoneyIcons.Of(MoneyType.Soft),
            GiftTypes.Character => new IconSprite(IconGlyph.Star, MenuStyle.Accent, MenuStyle.CardRaised),
            _ => new IconSprite(IconGlyph.Gift, MenuStyle.Danger, MenuStyle.CardRaised),
        };
    }
}

/// <summary>The pictures of the two moneys.</summary>
public static class MoneyIcons
{
    /// <summary>
    /// Any value other than Hard gets the coin.
    /// </summary>
    public static IconSprite Of(MoneyType type) => type == MoneyType.Hard
        ? new IconSprite(IconGlyph.Gem, MenuStyle.Hard, new Color32(24, 40, 64))
        : new IconSprite(IconGlyph.Coin, MenuStyle.Soft, new Color32(60, 46, 20));
}

/// <summary>The stand-by overlay as the lobby windows use it: shown once, and never without a way out.</summary>
public static class MenuOverlay
{
    /// <summary>
    /// Reuses the overlay if it is undestroyed and belongs to this host, otherwise creates one.
    /// While it is already shown, the call changes nothing and the new callback is dropped, so the
    /// first caller's onAutoClose stays in force.
    /// </summary>
    public static void Show(EngineHost host, Action? onAutoClose)
    {
        PleaseStandBy overlay = Live(host) ?? host.Scenes.CreateNode("PleaseStandBy").AddComponent<PleaseStandBy>();
        if (!overlay.IsShown)
        {
            overlay.Show(onAutoClose);
        }
    }

    public static void Hide()
    {
        // Does nothing when no engine is running or no live overlay is shown, so answer handlers
        // may call it without checking that they were waiting.
        if (EngineHost.Current is EngineHost host && Live(host) is { IsShown: true } overlay)
        {
            overlay.Hide();
        }
    }

    // An overlay left by an engine that has ended (a test's) is not this engine's.
    private static PleaseStandBy? Live(EngineHost host) =>
        PleaseStandBy.Instance is { IsDestroyed: false } overlay && ReferenceEquals(overlay.Host, host) ? overlay : null;

    /// <summary>The answer did not come within the overlay's time: the player is told and the window stays usable.</summary>
    public static void NoAnswer() =>
        PopupDialogFacade.Instance.ShowWarning("ERROR", "The server did not answer. Please try again.", "OK");
}
