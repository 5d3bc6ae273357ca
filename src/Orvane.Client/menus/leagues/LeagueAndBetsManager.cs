/*
 * Lets the player pick a league and one of its three bets. Show subscribes to the server's league
 * reply before asking for it; ProceedRecievedData then rebuilds the league buttons and shows the
 * remembered league. Choosing a league runs SelectLeagueCard for the highlight and
 * SetCardsByLeague for the numbers, which BetsOf computes and League.InitLeague hands to the bet
 * buttons. League.Refresh decides which of them can be clicked, after a league change and after a
 * new soft balance. Hide and OnDestroy both release the balance binding and the server
 * subscription.
 */
using System.Globalization;
using System.Numerics;
using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using Orvane.Gameplay;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The league panel: one button per league the server offers and, for the chosen league, the cost and prize
/// of each bet by the server's own formula; an accepted bet is stored in the match choice and the launcher
/// asks for a room. A bet the balance does not cover, or one while a search is under way, cannot be placed.
/// </summary>
public sealed class LeagueAndBetsManager : Component
{
    private readonly Dictionary<byte, LeagueButton> _leagueButtons = new();
    private readonly List<byte> _leagueOrder = new();
    private ServerEventObserver<LeagueInfoCallbackEvent>? _leagueInfoCallback;
    private Node _container = null!;
    private byte[] _avaliableLeague = Array.Empty<byte>();
    /// <summary>
    /// Bet costs at league 0, indexed by bet button; BetsOf scales a copy of them for higher
    /// leagues.
    /// </summary>
    private long[] _betCostsInitial = Array.Empty<long>();
    /// <summary>
    /// Indexed by bet, not by league: entry j multiplies the cost of bet j once for each league
    /// step.
    /// </summary>
    private byte[] _betsCf = Array.Empty<byte>();
    private byte[] _prizeCf = Array.Empty<byte>();

    public bool RememberLastSelectedLeague { get; set; } = true;

    /// <summary>
    /// Doubles as the mark of the chosen card: SelectLeagueCard treats a button with exactly this
    /// scale as already chosen.
    /// </summary>
    public float SelectedCardSize { get; set; } = 1.25f;

    public League League { get; private set; } = null!;

    /// <summary>
    /// Looked up when a bet is accepted, so it may be set after Create; while it is null, an
    /// accepted bet is stored but no room is requested.
    /// </summary>
    public GameLauncher? GameLauncher { get; set; }

    /// <summary>The soft balance the bet buttons are checked against (null: not known, every bet allowed).</summary>
    public Func<long?> SoftBalance { get; set; } = () => MenuModel.Current.Soft.Value;

    /// <summary>
    /// Called at the start of SelectLeagueCard, so it also runs for an id without a button and for
    /// a league that is already chosen.
    /// </summary>
    public Action? OnLeagueSelected { get; set; }

    public IReadOnlyDictionary<byte, LeagueButton> LeagueButtons => _leagueButtons;

    public byte ShownLeague { get; private set; }

    public static LeagueAndBetsManager Create(Node parent)
    {
        Node root = parent.CreateChild("LeaguePanel");
        root.AddComponent<RoundedPanel>().Centered(1120, 540, 0, 20);
        var manager = root.AddComponent<LeagueAndBetsManager>();
        MenuStyle.Text(root, "LeagueTitle", "Choose a league and a bet", MenuStyle.TITLE).At(0, 14, 1120, 50);
        manager._container = root.CreateChild("LeagueButtons");
        manager._container.AddComponent<Label>().Place(30, 80, 1060, 150);
        manager.League = League.Create(root);
        return manager;
    }

    public void Show()
    {
        Node.ActiveSelf = true;
        MenuServices services = MenuServices.Current;
        _leagueInfoCallback ??= new ServerEventObserver<LeagueInfoCallbackEvent>(services.Network);
        _leagueInfoCallback.Subscribe(ProceedRecievedData);
        MenuModel.Current.Soft.Bind(OnSoftBalance, now: false);
        // Sent last, so the handler is in place before a reply can arrive.
        SendLeagueInfoRequest();
    }

    /// <summary>
    /// The menu calls this on every change to another screen, also before the first Show, hence the
    /// null check on the observer.
    /// </summary>
    public void Hide()
    {
        MenuModel.Current.Soft.Unbind(OnSoftBalance);
        _leagueInfoCallback?.Unsubscribe();
        Node.ActiveSelf = false;
    }

    public void SendLeagueInfoRequest()
    {
        MenuServices services = MenuServices.Current;
        if (!services.ConnectedProperly)
        {
            return;
        }

        // ProceedRecievedData takes the overlay down again; the action passed along offers a
        // single OK button that leads to Reload.
        MenuOverlay.Show(Host, () => PopupDialogFacade.Instance.ShowMessage("ERROR", "Cant recieve data for league and bets. Game has been reloaded!", ("OK", PopupButtonStyle.Blue, Reload)));
        services.Send(new LeagueInfoRequest());
    }

    private void Reload()
    {
        // Instance is a static member of the type, which shares its name with this class's
        // property, so this works even when the property is null.
        GameLauncher.Instance?.Disconnect();
        Host.Scenes.LoadScene(StartupScene.INDEX);
    }

    public void ProceedRecievedData(LeagueInfoCallbackEvent e)
    {
        // Nodes are destroyed before the dictionary is cleared, because afterwards nothing here
        // would lead to the old buttons and they would stay in the row.
        foreach (LeagueButton button in _leagueButtons.Values)
        {
            button.Node.Destroy();
        }

        _leagueButtons.Clear();
        _leagueOrder.Clear();
        // Costs are widened from byte to long because the league coefficients can take them past
        // 255; a missing list becomes empty, which gives zero costs instead of a null error.
        _betCostsInitial = Array.ConvertAll(e.InitialBets.Value ?? Array.Empty<byte>(), b => (long)b);
        _betsCf = e.BetsByLeagueCoefficients.Value ?? Array.Empty<byte>();
        _prizeCf = e.PrizeForBetsCoefficients.Value ?? Array.Empty<byte>();
        _avaliableLeague = e.AvaliableLeague.Value ?? Array.Empty<byte>();
        foreach (byte id in _avaliableLeague)
        {
            LeagueButton button = UISettings.Instance.LeagueButton(_container);
            // Columns are 150 apart and buttons 140 wide, leaving a gap of 10: the third button,
            // with two ids already listed, starts at 300.
            button.Node.GetComponent<RoundedPanel>()!.Place(_leagueOrder.Count * 150, 10, 140, 130);
            byte league = id;
            button.Init(league, () =>
            {
                SelectLeagueCard(league);
                SetCardsByLeague(league);
            });
            _leagueButtons[id] = button;
            _leagueOrder.Add(id);
        }

        byte shown = RememberLastSelectedLeague ? (byte)Preferences.Storage.GetInt(PreferenceKeys.LAST_SELECTED_LEAGUE, 0) : (byte)0;
        SelectLeagueCard(shown);
        SetCardsByLeague(shown);
        MenuOverlay.Hide();
    }

    public void SelectLeagueCard(byte id)
    {
        OnLeagueSelected?.Invoke();
        if (!_leagueButtons.TryGetValue(id, out LeagueButton? chosen))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "League buttons not found for {0}!", id), Log.Type.Engine);
            return;
        }

        // An exact float match is enough, because the chosen scale is assigned straight from this
        // property; a second click on the same league stops here without writing the preference
        // again.
        if (chosen.Scale == SelectedCardSize)
        {
            return;
        }

        foreach (LeagueButton button in _leagueButtons.Values)
        {
            button.Scale = 1f;
        }

        chosen.Scale = SelectedCardSize;
        Preferences.Storage.SetInt(PreferenceKeys.LAST_SELECTED_LEAGUE, id);
        foreach (SelectBetButton bet in League.BetButons)
        {
            bet.Node.ActiveSelf = false;
            bet.Node.ActiveSelf = true;
        }
    }

    /// <summary>The costs and prizes of league <paramref name="id"/>: cost = initial × coefficient^id, prize = cost × prize coefficient.</summary>
    public static (long[] Costs, long[] Prizes) BetsOf(byte id, long[] initial, byte[] betsCf, byte[] prizeCf, int count)
    {
        // For league 2 with initial cost 10, bet coefficient 5 and prize coefficient 2, the rounds
        // set the cost to 10, 50 and 250, and the prize ends as 500. A bet beyond the end of
        // initial keeps cost and prize 0.
        var costs = new long[count];
        var prizes = new long[count];
        // The rounds multiply in place, so without the copy each call would change the league 0
        // costs for the next one.
        long[] working = (long[])initial.Clone();
        // Runs id + 1 times: round 0 gives the plain initial costs, and each later round
        // overwrites the results with the next league's.
        for (int round = 0; round <= id; round++)
        {
            for (int j = 0; j < count && j < working.Length; j++)
            {
                costs[j] = working[j];
                prizes[j] = working[j] * (j < prizeCf.Length ? prizeCf[j] : 0);
                // Prepared for the next round, so the product of the last round is not used. A bet
                // without a coefficient costs its initial value in league 0 and 0 from league 1
                // on.
                working[j] *= j < betsCf.Length ? betsCf[j] : 0;
            }
        }

        return (costs, prizes);
    }

    public void SetCardsByLeague(byte id)
    {
        ShownLeague = id;
        int n = League.GetButtonsCount();
        (long[] costs, long[] prizes) = BetsOf(id, _betCostsInitial, _betsCf, _prizeCf, n);
        // Costs go over twice: as short text for the label and as raw numbers, which Refresh
        // compares with the balance.
        League.InitLeague(id, Array.ConvertAll(costs, c => c.ToLetterAbbreviations()), Array.ConvertAll(prizes, p => p.ToLetterAbbreviations()), costs, () => GameLauncher?.CheckAndSendFindMeRoomRequest());
        // Must follow InitLeague, since it checks the balance against the CostValue just set.
        League.Refresh(SoftBalance());
    }

    /// <summary>A new soft balance: the bets it covers change at once.</summary>
    private void OnSoftBalance(long? balance) => League.Refresh(SoftBalance());

    protected override void OnDestroy()
    {
        // A panel destroyed while shown has not gone through Hide, so both are released here as
        // well.
        MenuModel.Current.Soft.Unbind(OnSoftBalance);
        _leagueInfoCallback?.Unsubscribe();
        _leagueButtons.Clear();
    }
}

/// <summary>The row of bet buttons of the shown league.</summary>
public sealed class League : Component
{
    /// <summary>
    /// Filled once by Create in the order Min, Mid, Max; this position is the index used in the
    /// server's coefficient arrays and in the cost and prize arrays.
    /// </summary>
    private SelectBetButton[] _betButtons = Array.Empty<SelectBetButton>();

    public IReadOnlyList<SelectBetButton> BetButons => _betButtons;

    /// <summary>True while a room search is under way: no bet can be placed.</summary>
    public bool SearchPending { get; set; }

    public static League Create(Node parent)
    {
        Node node = parent.CreateChild("LeagueBets");
        node.AddComponent<Label>().Place(140, 260, 840, 250);
        var league = node.AddComponent<League>();
        league._betButtons = new[]
        {
            SelectBetButton.Create(node, 0, BetTypes.Min),
            SelectBetButton.Create(node, 1, BetTypes.Mid),
            SelectBetButton.Create(node, 2, BetTypes.Max),
        };
        return league;
    }

    public int GetButtonsCount() => _betButtons.Length;

    public void InitLeague(byte leagueId, string[] formattedBetCosts, string[] formattedPrizes, long[] costs, Action additionalBetAcceptAction)
    {
        for (int i = 0; i < _betButtons.Length; i++)
        {
            SelectBetButton button = _betButtons[i];
            button.SetBetCostText(i < formattedBetCosts.Length ? formattedBetCosts[i] : string.Empty);
            button.SetPrizeText(i < formattedPrizes.Length ? formattedPrizes[i] : string.Empty);
            button.CostValue = i < costs.Length ? costs[i] : 0;
            button.Background = UISettings.Instance.GetBackgroundForLeagueByBet(leagueId, button.BetType);
            button.SetLeagueId(leagueId);
            // The cost text is read at the click and the rest at acceptance, so the values stored
            // are those the button has at that moment.
            button.OnClickAction = () => PopupDialogFacade.Instance.ShowAcceptPlaceBet(button.Cost, () =>
            {
                ClientExtendedInfo.PlayerJoinData join = ClientExtendedInfo.SelectedPlayerJoinData;
                join.GameRoundType = button.GameRoundType;
                MenuModel.Current.Bet.Value = button.BetType;
                MenuModel.Current.League.Value = button.LeagueId;
                // This is the label's text, prefix included, such as "WIN +500".
                join.FormattedBetPrize = button.Prize;
                // Runs last because the room request is made from here, after round type, bet and
                // league have been stored.
                additionalBetAcceptAction();
            }, null);
        }
    }

    /// <summary>Enables exactly the bets the balance covers (all when it is not known), none while a search is under way.</summary>
    public void Refresh(long? balance)
    {
        foreach (SelectBetButton button in _betButtons)
        {
            // With a balance of 500, bets of 100 and 500 can be clicked and one of 1000 cannot.
            // Setting SearchPending alone changes no button; it counts at the next Refresh.
            button.SetAffordable(!SearchPending && (balance == null || balance.Value >= button.CostValue));
        }
    }

    protected override void OnDestroy()
    {
        foreach (SelectBetButton button in _betButtons)
        {
            button.Node.Destroy();
        }
    }
}

/// <summary>One bet: its cost, its prize and the round type it is played in.</summary>
public sealed class SelectBetButton : Component
{
    private Button _button = null!;
    private Label _cost = null!;
    private Label _prize = null!;
    private IconView _background = null!;

    /// <summary>
    /// Nothing in this class assigns another value, so every bet is played in this round type.
    /// </summary>
    public GameRoundType GameRoundType { get; private set; } = GameRoundType.DeadMatchSmall;

    public BetTypes BetType { get; private set; }

    public byte LeagueId { get; private set; }

    public string Cost => _cost.Text;

    public string Prize => _prize.Text;

    public long CostValue { get; set; }

    public Button Button => _button;

    public IconSprite? Background
    {
        get => _background.Sprite;
        set => _background.Sprite = value;
    }

    public Action? OnClickAction { get; set; }

    public static SelectBetButton Create(Node parent, int index, BetTypes type)
    {
        Node node = parent.CreateChild("Bet" + type);
        var bet = node.AddComponent<SelectBetButton>();
        bet.BetType = type;
        bet._button = node.AddComponent<Button>();
        bet._button.Place(index * 290, 0, 260, 240);
        bet._button.Color = MenuStyle.CardRaised;
        // Added once and looks up OnClickAction at each click, so InitLeague can replace the
        // action without piling up handlers.
        bet._button.AddOnClick(() => bet.OnClickAction?.Invoke());
        bet._background = node.CreateChild("BetImage").AddComponent<IconView>();
        bet._background.Place(80, 16, 100, 100);
        MenuStyle.Text(node, "BetKind", type + " bet", MenuStyle.SMALL, color: MenuStyle.Dim).At(0, 118, 260, 26);
        bet._cost = MenuStyle.Text(node, "BetCost", string.Empty, MenuStyle.TITLE).At(0, 140, 260, 50);
        bet._prize = MenuStyle.Text(node, "BetPrize", string.Empty, MenuStyle.BODY, color: MenuStyle.Good).At(0, 192, 260, 34);
        return bet;
    }

    public void SetBetCostText(string text) => _cost.Text = text;

    public void SetPrizeText(string text) => _prize.Text = "WIN +" + text;

    public void SetLeagueId(byte id) => LeagueId = id;

    public void SetAffordable(bool affordable) => _button.Interactable = affordable;
}

/// <summary>A league's button.</summary>
public sealed class LeagueButton : Component
{
    private Button _button = null!;
    private IconView _image = null!;
    private IconView _lock = null!;
    private Label _leagueName = null!;
    private Action? _onClickAction;
    private RoundedPanel _panel = null!;
    private float _scale = 1f;

    public byte LeagueId { get; private set; }

    public Button ButtonScript => _button;

    public string LeagueName => _leagueName.Text;

    /// <summary>
    /// Reads the lock picture alone; Lock and Unlock change picture and clickability together to
    /// keep them in step.
    /// </summary>
    public bool IsLocked => _lock.Node.ActiveSelf;

    /// <summary>The button's size factor: the chosen league is shown larger.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            _scale = value;
            _panel.RimColor = value > 1f ? MenuStyle.Accent : MenuStyle.Rim;
            _panel.Color = value > 1f ? MenuStyle.CardRaised : MenuStyle.Card;
            // The picture grows about its centre and stays inside the card, above the league's name.
            float grow = 70f * (value - 1f) / 2f;
            // At 1.25, grow is 8.75: the picture becomes 87.5 wide and moves to 26.25, 1.25, which
            // keeps its centre at 70, 45.
            _image.Place(35 - grow, 10 - grow, 70 + (2 * grow), 70 + (2 * grow));
        }
    }

    public static LeagueButton Create(Node parent)
    {
        Node node = parent.CreateChild("LeagueButton");
        var league = node.AddComponent<LeagueButton>();
        league._panel = node.AddComponent<RoundedPanel>();
        league._button = node.CreateChild("LeagueClick").AddComponent<Button>();
        league._button.Stretch();
        // The button is transparent so that the panel's colours, which Scale changes, remain
        // visible.
        league._button.Color = Color32.Transparent;
        league._button.AddOnClick(league.OnClick);
        league._image = node.CreateChild("LeagueImage").AddComponent<IconView>();
        league._image.Place(35, 10, 70, 70);
        league._leagueName = MenuStyle.Text(node, "LeagueName", string.Empty, MenuStyle.BODY).At(0, 86, 140, 34);
        league._lock = node.CreateChild("LeagueLock").AddComponent<IconView>();
        league._lock.Place(96, 4, 40, 40);
        league._lock.Sprite = new IconSprite(IconGlyph.Lock, MenuStyle.Dim, MenuStyle.Card);
        return league;
    }

    public void Init(byte leagueId, Action onClickAction)
    {
        LeagueId = leagueId;
        _onClickAction = onClickAction;
        _image.Sprite = UISettings.Instance.GetLeagueButtonImage(leagueId);
        string[] names = UISettings.Instance.LeagueNames;
        // With three names, id 2 shows names[2] and id 3 falls back to "League 3".
        _leagueName.Text = leagueId < names.Length ? names[leagueId] : "League " + leagueId;
        _button.Node.Name = "League" + leagueId;
        // Create does not hide the lock picture, so a new button is put into the unlocked state
        // here.
        Unlock();
    }

    public void Lock()
    {
        _button.Interactable = false;
        _lock.Node.ActiveSelf = true;
    }

    public void Unlock()
    {
        _button.Interactable = true;
        _lock.Node.ActiveSelf = false;
    }

    public void OnClick() => _onClickAction?.Invoke();
}
