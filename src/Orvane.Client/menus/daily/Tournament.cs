/*
 * Shows the daily leaderboard, the player's own line and the time left until the reset. The first
 * Show subscribes and sends a single request; OnTournamentInfo then rebuilds the rows, fills the
 * player's line from the row marked as self and starts the countdown. Later showings only make the
 * node active again, with the rows it already has. The subscription lasts until the window is
 * destroyed, so an answer that arrives while the window is hidden is still applied.
 */
using System.Globalization;
using Orvane.Client.NativePopupDialog;
using Orvane.Client.UI;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Lobby;
using IngamePopupMessage;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.MetaGame;

/// <summary>
/// The daily tournament window: the leaderboard rows around the top and the player, the player's own line
/// with its streak checkpoints, and the countdown to the daily reset. Nicknames are shown as plain text.
/// </summary>
public sealed class Tournament : Component
{
    public const float ROW_HEIGHT = 48f;

    private readonly List<TournamentRow> _rows = new();
    private ServerEventObserver<TournamentInfoCallbackEvent>? _observer;
    private Label _seasonText = null!;
    private ScrollList _content = null!;
    private CountdownTimer _countdown = null!;
    /// <summary>
    /// Set by the first Show and never cleared, so one window sends one request.
    /// </summary>
    private bool _asked;

    public string SeasonPrefix { get; set; } = "Will end in ";

    public PlayerInfo PlayerInfo { get; private set; } = null!;

    public IReadOnlyList<TournamentRow> Rows => _rows;

    public string SeasonText => _seasonText.Text;

    /// <summary>
    /// Total height of the rows in the last answer, at ROW_HEIGHT each: 10 rows give 480, more than
    /// the 330 of the visible list.
    /// </summary>
    public float ContentHeight { get; private set; }

    /// <summary>
    /// One of these two actions runs for each answer, before the rows are rebuilt, so Rows still
    /// holds the previous ones at that moment.
    /// </summary>
    public Action? OnTopIsEmpty { get; set; }

    public Action? OnTopIsFilled { get; set; }

    public static Tournament Create(Node parent)
    {
        Node root = parent.CreateChild("TournamentWindow");
        root.AddComponent<RoundedPanel>().Centered(1000, 580, 0, 20);
        var window = root.AddComponent<Tournament>();
        MenuStyle.Text(root, "TournamentTitle", "Daily tournament", MenuStyle.TITLE).At(0, 12, 1000, 50);
        window._seasonText = MenuStyle.Text(root, "TournamentSeason", string.Empty, MenuStyle.BODY, color: MenuStyle.Accent).At(0, 62, 1000, 30);
        Node header = root.CreateChild("TournamentHeader");
        header.AddComponent<Label>().Place(40, 96, 920, 30);
        // The headings use the same column layout as the rows, so the two line up.
        TournamentRow.Columns(header, "Place", "Player", "Score", "Reward", MenuStyle.Dim);
        window._content = root.CreateChild("TournamentRows").AddComponent<ScrollList>();
        window._content.Place(40, 128, 920, 330);
        window._content.ItemHeight = ROW_HEIGHT;
        window.PlayerInfo = PlayerInfo.Create(root);
        window._countdown = root.AddComponent<CountdownTimer>();
        window._countdown.StoreKey = PreferenceKeys.DAILY_TOURNAMENT_LAST_TIME_TO_RESET;
        // The prefix is read at each tick, so SeasonPrefix can be changed after Create.
        window._countdown.OnTick = s => window._seasonText.Text = window.SeasonPrefix + CountdownTimer.Format(s);
        // Gives the player's line its placeholders, so it has text before the first answer.
        window.PlayerInfo.SetEmpty();
        return window;
    }

    /// <summary>The first showing asks for the leaderboard.</summary>
    public void Show()
    {
        Node.ActiveSelf = true;
        if (_asked)
        {
            return;
        }

        _asked = true;
        MenuServices services = MenuServices.Current;
        _observer = new ServerEventObserver<TournamentInfoCallbackEvent>(services.Network);
        // The handler is in place before the request goes out. OnDestroy removes it; Hide does
        // not.
        _observer.Subscribe(OnTournamentInfo);
        // The action handed to the overlay reports that the data is not loaded and leaves the main
        // menu as the one way on. OnTournamentInfo hides the overlay when the answer comes.
        MenuOverlay.Show(Host, () => PopupDialogFacade.Instance.ShowMessage("ERROR", "Tournament data not loaded!", ("MAIN MENU", PopupButtonStyle.Blue, () => Host.Scenes.LoadScene(MainMenuScene.INDEX))));
        services.Send(new TournamentInfoRequest());
    }

    public void Hide() => Node.ActiveSelf = false;

    /// <summary>
    /// Can run more than once: each answer replaces the rows, the height and the player's line
    /// completely.
    /// </summary>
    public void OnTournamentInfo(TournamentInfoCallbackEvent e)
    {
        if (e.TopInfo.Count == 0)
        {
            OnTopIsEmpty?.Invoke();
        }
        else
        {
            OnTopIsFilled?.Invoke();
        }

        // The event gives milliseconds and the countdown takes seconds: 90000 becomes 90.
        _countdown.Begin(e.TimeToResetInMS.Value / 1000);
        // The nodes are destroyed before the list is cleared, because the list is what leads to
        // them.
        foreach (TournamentRow row in _rows)
        {
            row.Node.Destroy();
        }

        _rows.Clear();
        float sum = 0;
        TournamentTopDataParam? self = null;
        foreach (TournamentTopDataParam data in e.TopInfo.Params)
        {
            TournamentRow row = UISettings.Instance.TournamentRow(_content.Node);
            sum += ROW_HEIGHT;
            // A missing nickname becomes an empty string, as Init expects text.
            row.Init(data.Position.Value, data.NickName.Value ?? string.Empty, data.Score.Value, data.RewardValue.Value, data.IsSelf.Value);
            _rows.Add(row);
            if (data.IsSelf.Value)
            {
                // Remembered for the player's line after the loop; if several rows were marked as
                // self, the last would be used.
                self = data;
            }
        }

        ContentHeight = sum;
        if (self != null)
        {
            PlayerInfo.Set(self.NickName.Value ?? string.Empty, self.Position.Value, self.Score.Value, e.CurrentSavedScore.Value, e.NextSavedScore.Value);
        }
        else
        {
            // The player is not among the rows sent, so the line returns to placeholders and does
            // not keep values from an earlier answer.
            PlayerInfo.SetEmpty();
        }

        MenuOverlay.Hide();
    }

    protected override void OnDestroy() => _observer?.Unsubscribe();
}

/// <summary>One leaderboard row.</summary>
public sealed class TournamentRow : Component
{
    private RoundedPanel _background = null!;
    private IconView _specialIcon = null!;

    public long PositionNumber { get; private set; }

    public string PlaceText { get; private set; } = string.Empty;

    public string NickNameText { get; private set; } = string.Empty;

    public string ScoreText { get; private set; } = string.Empty;

    public string RewardText { get; private set; } = string.Empty;

    public bool IsSelfRow { get; private set; }

    /// <summary>
    /// Read from the icon node itself, so it cannot differ from what Init last set.
    /// </summary>
    public bool ShowsSpecialIcon => _specialIcon.Node.ActiveSelf;

    /// <summary>Cups for the first three places.</summary>
    public (int Position, IconSprite Sprite)[] SpecialIcons { get; } =
    {
        (1, new IconSprite(IconGlyph.Cup, new Color32(255, 206, 64), Color32.Transparent)),
        (2, new IconSprite(IconGlyph.Cup, new Color32(206, 214, 228), Color32.Transparent)),
        (3, new IconSprite(IconGlyph.Cup, new Color32(214, 140, 80), Color32.Transparent)),
    };

    /// <summary>
    /// Makes the background and the icon that Init relies on; the column texts come only with Init.
    /// </summary>
    public static TournamentRow Create(Node parent)
    {
        Node node = parent.CreateChild("TournamentRow");
        var row = node.AddComponent<TournamentRow>();
        row._background = node.AddComponent<RoundedPanel>();
        row._background.Radius = 8;
        // The background is kept from catching the pointer.
        row._background.CatchesPointer = false;
        row._specialIcon = node.CreateChild("RowSpecialIcon").AddComponent<IconView>();
        row._specialIcon.Place(4, 4, 40, 40);
        return row;
    }

    /// <summary>Lays out the four columns of a row or of the header.</summary>
    public static void Columns(Node node, string place, string nickname, string score, string reward, Color32? color = null)
    {
        MenuStyle.Text(node, "RowPlace", place, MenuStyle.BODY, color: color).At(40, 0, 90, ROW);
        MenuStyle.Text(node, "RowNickname", nickname, MenuStyle.BODY, TextAlign.Left, color).At(150, 0, 420, ROW);
        MenuStyle.Text(node, "RowScore", score, MenuStyle.BODY, color: color).At(580, 0, 150, ROW);
        MenuStyle.Text(node, "RowReward", reward, MenuStyle.BODY, color: color).At(740, 0, 160, ROW);
    }

    /// <summary>
    /// Height of the column texts, 4 less than the ROW_HEIGHT step between rows.
    /// </summary>
    private const float ROW = 44;

    /// <summary>
    /// Turns the data into texts, then picks the cup and the colours. A score or reward of 0 is
    /// shown as "---".
    /// </summary>
    public void Init(long position, string nickname, int score, int reward, bool isNeedSelfMarker)
    {
        PositionNumber = position;
        PlaceText = position.ToString(CultureInfo.InvariantCulture);
        NickNameText = nickname;
        ScoreText = score == 0 ? "---" : score.ToString(CultureInfo.InvariantCulture);
        RewardText = reward == 0 ? "---" : reward.ToString(CultureInfo.InvariantCulture);
        IsSelfRow = isNeedSelfMarker;
        Columns(Node, PlaceText, NickNameText, ScoreText, RewardText);
        _specialIcon.Node.ActiveSelf = false;
        // A cup needs a score as well as a place: position 1 with score 0 gets none, and neither
        // does position 4 with any score.
        if (score != 0)
        {
            foreach ((int pos, IconSprite sprite) in SpecialIcons)
            {
                if (pos == position)
                {
                    _specialIcon.Sprite = sprite;
                    _specialIcon.Node.ActiveSelf = true;
                }
            }
        }

        // The player's own row has its own colour and rim. Other rows alternate by position, so 1
        // and 3 use Card while 2 and 4 use CardRaised.
        _background.Color = isNeedSelfMarker ? new Color32(70, 96, 60) : position % 2 == 1 ? MenuStyle.Card : MenuStyle.CardRaised;
        _background.RimColor = isNeedSelfMarker ? MenuStyle.Accent : Color32.Transparent;
    }
}

/// <summary>The player's own tournament line.</summary>
public sealed class PlayerInfo : Component
{
    private Label _text = null!;

    public string EmptyValue { get; set; } = "------";

    /// <summary>
    /// In the order nickname, place, score, checkpoint reached, next checkpoint. The entries are
    /// null until SetEmpty or Set has run.
    /// </summary>
    public string[] Values { get; private set; } = new string[5];

    public static PlayerInfo Create(Node parent)
    {
        Node node = parent.CreateChild("TournamentPlayerInfo");
        RoundedPanel panel = node.AddComponent<RoundedPanel>();
        panel.Place(40, 474, 920, 88);
        panel.Color = MenuStyle.CardRaised;
        var info = node.AddComponent<PlayerInfo>();
        info._text = MenuStyle.Text(node, "PlayerInfoText", string.Empty, MenuStyle.BODY).Filling(8);
        return info;
    }

    /// <summary>
    /// The player's name is kept when it is known; only the four numbers turn into placeholders.
    /// </summary>
    public void SetEmpty()
    {
        string name = string.IsNullOrEmpty(ClientExtendedInfo.LocalPlayerName) ? EmptyValue : ClientExtendedInfo.LocalPlayerName;
        Show(name, EmptyValue, EmptyValue, EmptyValue, EmptyValue);
    }

    /// <summary>
    /// Zeros are printed as "0" here, unlike in the rows, where they become "---".
    /// </summary>
    public void Set(string nickname, long position, int score, short currentSavedScore, short nextSavedScore) =>
        Show(nickname, position.ToString(CultureInfo.InvariantCulture), score.ToString(CultureInfo.InvariantCulture),
            currentSavedScore.ToString(CultureInfo.InvariantCulture), nextSavedScore.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Both SetEmpty and Set end here, so Values and the visible text change together.
    /// </summary>
    private void Show(string nickname, string place, string score, string reached, string next)
    {
        Values = new[] { nickname, place, score, reached, next };
        _text.Text = nickname + "   Place: " + place + "   Score: " + score + "\nCheckpoint reached: " + reached + "   Next checkpoint: " + next;
    }
}
