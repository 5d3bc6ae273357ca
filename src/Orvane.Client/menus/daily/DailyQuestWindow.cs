/*
 * Shows the daily quests as a stack of cards and keeps their progress in step with the server.
 * Showing the window either asks for the quest list or, when ClientExtendedInfo.DailyQuestData
 * already holds it, rebuilds the cards from that cache; both paths go on to a progress request
 * whose answer updates the existing cards. Cache and cards share the same record objects, so
 * progress written through one is seen by the other. A countdown on a child node has its own
 * request and event, and starts and stops with the window. Show must run first, because it sets
 * the services and observers.
 */
using System.Globalization;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Lobby;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.UI.Daily_Quest;

/// <summary>
/// The daily quest window: one card per quest with its progress bar, progress, reward and a mark once
/// complete. The first showing of the session asks for the quests; later ones show the kept quests and ask
/// only for their progress.
/// </summary>
public sealed class DailyQuestWindow : Component
{
    /// <summary>
    /// Keyed by quest type, which is how a progress record finds its card.
    /// </summary>
    private readonly Dictionary<byte, DailyQuestCard> _cards = new();
    private MenuServices _services = null!;
    private ServerEventObserver<QuestDataCallbackEvent> _data = null!;
    private ServerEventObserver<UpdateQuestProgressCallbackEvent> _progress = null!;
    private Node _container = null!;
    /// <summary>
    /// True between Show and Hide. Hide checks it first, because the observers do not exist until
    /// the first Show.
    /// </summary>
    private bool _shown;

    public IReadOnlyDictionary<byte, DailyQuestCard> Cards => _cards;

    /// <summary>
    /// Makes no cards: the container stays empty until Show or OnQuestData fills it through
    /// AddCard.
    /// </summary>
    public static DailyQuestWindow Create(Node parent)
    {
        Node root = parent.CreateChild("DailyQuestWindow");
        root.AddComponent<RoundedPanel>().Centered(1000, 540, 0, 20);
        var window = root.AddComponent<DailyQuestWindow>();
        MenuStyle.Text(root, "QuestTitle", "Daily quests", MenuStyle.TITLE).At(0, 16, 1000, 50);
        window._container = root.CreateChild("QuestCards");
        window._container.AddComponent<Label>().Place(40, 120, 920, 390);
        Node counter = root.CreateChild("QuestResetCounter");
        // The label is added before the counter, because the counter writes its first text in
        // OnCreate and SetText skips a node that has no label.
        counter.AddComponent<Label>().Place(40, 70, 920, 40);
        counter.GetComponent<Label>()!.Color = MenuStyle.Dim;
        counter.AddComponent<DailyQuestTimeCounter>();
        return window;
    }

    public void Show()
    {
        _services = MenuServices.Current;
        // Built on the first showing and reused afterwards, since Hide only unsubscribes them.
        _data ??= new ServerEventObserver<QuestDataCallbackEvent>(_services.Network);
        _progress ??= new ServerEventObserver<UpdateQuestProgressCallbackEvent>(_services.Network);
        Node.ActiveSelf = true;
        _shown = true;
        _data.Subscribe(OnQuestData);
        _progress.Subscribe(OnQuestProgress);
        Node.GetComponentInChildren<DailyQuestTimeCounter>()?.Show();
        // An empty cache means there is no list to draw, so the full list is asked for.
        // OnQuestData sends the progress request once the list is in, which is why this branch
        // returns early.
        if (ClientExtendedInfo.DailyQuestData.Count == 0)
        {
            SendRequest(new QuestDataRequest(), "SendDailyQuestDataRequest");
            return;
        }

        // Hide leaves the cards in the container, so those of the last showing are removed before
        // the cache is drawn again.
        ClearCards();
        foreach (DailyQuestTransmitParam record in ClientExtendedInfo.DailyQuestData.Values)
        {
            AddCard(record);
        }

        SendRequest(new UpdateQuestProgressRequest(), "SendDailyQuestProgressRequest");
    }

    /// <summary>
    /// May be called twice, or before any Show: the flag makes such a call return at once.
    /// OnDestroy relies on this.
    /// </summary>
    public void Hide()
    {
        if (!_shown)
        {
            return;
        }

        _shown = false;
        _data.Unsubscribe();
        _progress.Unsubscribe();
        Node.GetComponentInChildren<DailyQuestTimeCounter>()?.Hide();
        Node.ActiveSelf = false;
    }

    /// <summary>
    /// Replaces both the cards and the cache. The cache is emptied first so that a quest type
    /// missing from the new list does not come back at the next showing.
    /// </summary>
    public void OnQuestData(QuestDataCallbackEvent e)
    {
        ClearCards();
        // Has to come before SendRequest below, which puts the overlay up again for the progress
        // request; hiding it afterwards would take that one down.
        MenuOverlay.Hide();
        ClientExtendedInfo.DailyQuestData.Clear();
        foreach (DailyQuestTransmitParam record in e.QuestData.Params)
        {
            AddCard(record);
            ClientExtendedInfo.DailyQuestData[record.QuestType.Value] = record;
        }

        SendRequest(new UpdateQuestProgressRequest(), "SendDailyQuestProgressRequest");
    }

    /// <summary>
    /// Updates existing cards and never creates one. A record needs both a card and a cached entry
    /// for its type; otherwise it is logged and skipped, and the rest are still applied.
    /// </summary>
    public void OnQuestProgress(UpdateQuestProgressCallbackEvent e)
    {
        MenuOverlay.Hide();
        foreach (var record in e.QuestData.Params)
        {
            byte type = record.QuestType.Value;
            if (!_cards.TryGetValue(type, out DailyQuestCard? card))
            {
                Log.Warning("Daily quest card not found!");
                continue;
            }

            if (!ClientExtendedInfo.DailyQuestData.TryGetValue(type, out DailyQuestTransmitParam? cached))
            {
                Log.Warning("Daily quest data not found on client!");
                continue;
            }

            // A completed card is frozen: after 5/5, a later record of 2 changes neither the card
            // nor the cache.
            if (card.IsComplete)
            {
                continue;
            }

            // This is the object the card holds as its Record, so the next Show rebuilds the card
            // from the progress stored here.
            cached.CurrentProgress.Value = record.CurrentProgress.Value;
            card.ApplyProgress(record.CurrentProgress.Value);
        }
    }

    protected override void OnDestroy() => Hide();

    /// <summary>
    /// Without a proper connection nothing is sent and no overlay goes up, since no answer would
    /// come to take it down. Otherwise OnQuestData or OnQuestProgress hides it.
    /// </summary>
    private void SendRequest(Quenk.Network.GameServer.INetworkRequest request, string line)
    {
        if (!_services.ConnectedProperly)
        {
            return;
        }

        MenuOverlay.Show(Host, MenuOverlay.NoAnswer);
        _services.Send(request);
        Log.Info(line, Log.Type.Client);
    }

    private void ClearCards()
    {
        foreach (DailyQuestCard card in _cards.Values)
        {
            card.Node.Destroy();
        }

        _cards.Clear();
    }

    /// <summary>
    /// The count is read before the card is stored, so after ClearCards the slots run 0, 1, 2 in
    /// the order of the records.
    /// </summary>
    private void AddCard(DailyQuestTransmitParam record)
    {
        DailyQuestCard card = DailyQuestCard.Create(_container, _cards.Count, record);
        _cards[record.QuestType.Value] = card;
    }
}

/// <summary>One daily quest.</summary>
public sealed class DailyQuestCard : Component
{
    private ProgressBar _slider = null!;
    private Label _progressText = null!;
    private IconView _completeMark = null!;

    public bool IsComplete { get; private set; }

    public string Header { get; private set; } = string.Empty;

    public string RewardText { get; private set; } = string.Empty;

    public string ProgressText => _progressText.Text;

    public DailyQuestTransmitParam Record { get; private set; } = null!;

    public static DailyQuestCard Create(Node parent, int index, DailyQuestTransmitParam record)
    {
        Node node = parent.CreateChild("QuestCard" + record.QuestType.Value);
        // Cards are 112 high on a step of 126, which leaves a gap of 14: index 2 starts at 252 and
        // ends at 364, inside the container's 390.
        node.AddComponent<RoundedPanel>().Place(0, index * 126, 920, 112);
        var card = node.AddComponent<DailyQuestCard>();
        card.Record = record;
        DailyQuestDB.Entry entry = DailyQuestDB.GetQuestDBInfo(record.QuestType.Value);
        // Without a display text the enum member's name serves, such as WinXGames; a value with no
        // member prints as its number.
        card.Header = string.IsNullOrEmpty(entry.Name) ? ((DailyQuestTypes)record.QuestType.Value).ToString() : entry.Name;
        IconView icon = node.CreateChild("QuestIcon").AddComponent<IconView>();
        icon.Place(16, 16, 80, 80);
        icon.Sprite = entry.Sprite;
        MenuStyle.Text(node, "QuestHeader", card.Header, MenuStyle.HEADING, TextAlign.Left).At(116, 12, 560, 40);
        card.RewardText = string.Format(CultureInfo.InvariantCulture, "+ {0}", record.RewardValue.Value);
        IconView gem = node.CreateChild("QuestRewardIcon").AddComponent<IconView>();
        gem.Place(700, 28, 56, 56);
        gem.Sprite = MoneyIcons.Of(General.MetaGame.MoneyType.Hard);
        MenuStyle.Text(node, "QuestReward", card.RewardText, MenuStyle.HEADING, TextAlign.Left).At(764, 28, 140, 56);
        card._slider = node.CreateChild("QuestProgress").AddComponent<ProgressBar>();
        card._slider.Place(116, 64, 420, 26);
        card._slider.MaxValue = record.TargetProgress.Value;
        card._progressText = MenuStyle.Text(node, "QuestProgressText", string.Empty, MenuStyle.BODY, TextAlign.Left).At(548, 60, 140, 34);
        card._completeMark = node.CreateChild("QuestComplete").AddComponent<IconView>();
        card._completeMark.Place(856, 4, 56, 56);
        card._completeMark.Sprite = new IconSprite(IconGlyph.Check, MenuStyle.Good, new Color32(20, 40, 30));
        card._completeMark.Node.ActiveSelf = false;
        // Runs last because it uses the slider, text and mark made above. It also marks a quest
        // whose record arrives already complete.
        card.ApplyProgress(record.CurrentProgress.Value);
        return card;
    }

    /// <summary>
    /// With a target of 5, progress 3 shows "3/5" without the mark, and 5 shows "5/5" with it. A
    /// maximum of 0 does not complete the quest, although 0 &gt;= 0 would hold.
    /// </summary>
    public void ApplyProgress(int progress)
    {
        Record.CurrentProgress.Value = progress;
        _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, Record.TargetProgress.Value);
        _slider.Value = progress;
        // Completion is one-way: later calls still change the text and bar, but cannot clear the
        // mark.
        if (IsComplete)
        {
            return;
        }

        // A bar full to its maximum (a progress past the target counts as reaching it) completes the quest.
        IsComplete = _slider.MaxValue > 0 && _slider.Value >= _slider.MaxValue;
        _completeMark.Node.ActiveSelf = IsComplete;
    }
}

/// <summary>The pictures of the quest types, with their display texts from the UI settings' content.</summary>
public static class DailyQuestDB
{
    /// <summary>
    /// The names are empty here because GetQuestDBInfo fills them in at each lookup.
    /// </summary>
    private static readonly Entry[] Entries =
    {
        new((byte)DailyQuestTypes.PlayXGames, new IconSprite(IconGlyph.Disc, MenuStyle.Primary, MenuStyle.CardRaised), string.Empty),
        new((byte)DailyQuestTypes.WinXGames, new IconSprite(IconGlyph.Cup, MenuStyle.Accent, MenuStyle.CardRaised), string.Empty),
        new((byte)DailyQuestTypes.GoalXTimes, new IconSprite(IconGlyph.Star, MenuStyle.Good, MenuStyle.CardRaised), string.Empty),
        new((byte)DailyQuestTypes.PunchEnemyXTimes, new IconSprite(IconGlyph.Bolt, MenuStyle.Danger, MenuStyle.CardRaised), string.Empty),
        new((byte)DailyQuestTypes.MakeBetXTimes, new IconSprite(IconGlyph.Coin, MenuStyle.Soft, MenuStyle.CardRaised), string.Empty),
        new((byte)DailyQuestTypes.PlayXTime, new IconSprite(IconGlyph.Ring, MenuStyle.Hard, MenuStyle.CardRaised), string.Empty),
    };

    /// <summary>The picture of a quest type and its display text from the content (empty when the content has none).</summary>
    public static Entry GetQuestDBInfo(byte questType)
    {
        string name = UISettings.Instance.FindQuestName(questType) ?? string.Empty;
        foreach (Entry entry in Entries)
        {
            if (entry.DailyQuestType == questType)
            {
                // The with expression makes a copy, so the shared table keeps its empty name.
                return entry with { Name = name };
            }
        }

        // A type without a table row still gets a dim disc, so callers need no null check.
        return new Entry(questType, new IconSprite(IconGlyph.Disc, MenuStyle.Dim, MenuStyle.CardRaised), name);
    }

    public sealed record Entry(byte DailyQuestType, IconSprite Sprite, string Name);
}

/// <summary>The countdown to the next quest reset.</summary>
public sealed class DailyQuestTimeCounter : Component
{
    public const string KEY_TO_STORE_TIME = PreferenceKeys.DAILY_QUEST_LAST_TIME_TO_REFRESH;
    public const string BASE_TEXT = "--:--:--";

    private ServerEventObserver<DailyQuestTimeEvent>? _observer;
    private CountdownTimer _countdown = null!;

    public string TextPrefix { get; set; } = "New quests in ";

    public string Text => Node.GetComponent<Label>()?.Text ?? string.Empty;

    /// <summary>
    /// Subscribes before sending so that OnTime is in place for the answer, which is what starts
    /// the countdown.
    /// </summary>
    public void Show()
    {
        MenuServices services = MenuServices.Current;
        _observer ??= new ServerEventObserver<DailyQuestTimeEvent>(services.Network);
        _observer.Subscribe(OnTime);
        services.Send(new DailyQuestTimeRequest());
        Log.Warning("DailyQuestTimeRequest", Log.Type.Engine);
    }

    public void Hide()
    {
        _countdown.Stop();
        _observer?.Unsubscribe();
    }

    public void OnTime(DailyQuestTimeEvent e)
    {
        Log.Warning("DailyQuestTimeEvent recieved", Log.Type.Engine);
        // The value is already in seconds, so it goes in unconverted.
        _countdown.Begin(e.SecondsToOpen.Value);
    }

    protected override void OnCreate()
    {
        _countdown = Node.AddComponent<CountdownTimer>();
        _countdown.StoreKey = KEY_TO_STORE_TIME;
        // The prefix is read at each tick, so a changed TextPrefix appears with the next one.
        _countdown.OnTick = s => SetText(TextPrefix + CountdownTimer.Format(s));
        _countdown.OnDone = () => SetText(BASE_TEXT);
        SetText(BASE_TEXT);
    }

    protected override void OnDestroy() => _observer?.Unsubscribe();

    private void SetText(string text)
    {
        if (Node.GetComponent<Label>() is Label label)
        {
            label.Text = text;
        }
    }
}
