/*
 * Builds the main menu and keeps its parts in step with the screen on show. Build makes the
 * canvas, MainMenu.Create assembles launcher, screens and windows and fills the table of screens
 * by navigation state, and the launcher is started last, if asked for. Screen changes arrive
 * through OnStateChanged, which shows the window that belongs to the new state and hides the
 * others. The tournament and character windows are outside that table and are opened from the home
 * screen. SpawnSelectedCharacter works by itself, comparing the stored character with the
 * displayed one at each update.
 */
using Orvane.Client.MetaGame;
using Orvane.Client.UI;
using Orvane.Client.UI.Daily_Quest;
using Orvane.General.MetaGame;
using Quenk.Client;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// Scene 1, the main menu: its launcher, its screens and the table of which elements each screen shows.
/// </summary>
public static class MainMenuScene
{
    public const int INDEX = 1;
    public const string NAME = "MainMenu";

    /// <summary>Builds the menu; <paramref name="connectOnEnter"/> false keeps it from connecting (tests that drive the connection themselves).</summary>
    public static void Build(Scene scene, bool connectOnEnter)
    {
        // When this check fails the scene stays empty: no canvas, no launcher and no connection.
        if (!OneTimeInit.CheckInit())
        {
            return;
        }

        Node canvas = scene.CreateNode("MainMenuCanvas");
        canvas.AddComponent<MenuBackdrop>().Stretch();
        MainMenu menu = MainMenu.Create(canvas);

        // Back from the result screen's "Play again" or another scene's play button: the bets, for a new search.
        menu.Launcher.OnPlayAgainPressedFromGameOver.Add(menu.UI.Navigation_ShowSelectBet);
        menu.Launcher.OnPlayPressedFromNotMainScene.Add(menu.UI.Navigation_ShowSelectBet);
        if (connectOnEnter)
        {
            // Starts after both handlers are added, so that whatever Begin sets off finds them.
            menu.Launcher.Begin();
        }
    }

    /// <summary>Connects the menu now shown to the chosen server; false (with a warning) when the list has no such server.</summary>
    public static bool ConnectToSelectedServer()
    {
        string id = NetworkSettings.Instance.ClientServerId;
        if (NetworkSettings.Instance.GetServerInfo(id) == null)
        {
            Log.Warning("ServerInfo is null. Connect to server been aborted.");
            return false;
        }

        GameLauncher.Instance?.Connect(id);
        // True means that the server is in the list, not that a connection exists yet.
        return true;
    }
}

/// <summary>The menu's parts, made together so tests and the scene reach them by name.</summary>
public sealed class MainMenu : Component
{
    /// <summary>
    /// Like the other parts, null until Create has reached it, although its type does not say so;
    /// code that runs during Create must keep to that order.
    /// </summary>
    public MainMenuUI UI { get; private set; } = null!;

    public GameLauncher Launcher { get; private set; } = null!;

    public DailyGiftWindow Gift { get; private set; } = null!;

    public DailyQuestWindow Quests { get; private set; } = null!;

    public Tournament Tournament { get; private set; } = null!;

    public LeagueAndBetsManager Leagues { get; private set; } = null!;

    public SelectCharacter CharacterWindow { get; private set; } = null!;

    public BalanceHolder Hard { get; private set; } = null!;

    public BalanceHolder Soft { get; private set; } = null!;

    public MapSelector Map { get; private set; } = null!;

    /// <summary>The home screen's counter to the next daily gift.</summary>
    public DailyGiftTimeCounter GiftCounter { get; private set; } = null!;

    public NickNameHolder Greeting { get; private set; } = null!;

    /// <summary>The menu now shown, or null.</summary>
    public static MainMenu? Current { get; private set; }

    public static MainMenu Create(Node canvas)
    {
        var m = canvas.AddComponent<MainMenu>();
        // Set before the parts are built, so code that reads Current during Create sees a menu
        // only partly filled.
        Current = m;
        // Needed before the buttons below, which bind to its methods as they are created.
        m.UI = canvas.AddComponent<MainMenuUI>();
        m.UI.MainUICanvas = canvas;
        m.Launcher = canvas.AddComponent<GameLauncher>();
        m.Launcher.MainMenuUI = m.UI;

        // The bar over every screen once logged in.
        Node top = canvas.CreateChild("TopBar");
        top.AddComponent<Label>().StretchWidth(0, 80);
        Label greeting = MenuStyle.Text(top, "Greeting", string.Empty, MenuStyle.HEADING, TextAlign.Left).At(30, 20, 520, 40);
        m.Greeting = greeting.Node.AddComponent<NickNameHolder>();
        m.Greeting.Begin();
        m.Hard = BalanceHolder.Create(top, MoneyType.Hard, 780, 14);
        m.Soft = BalanceHolder.Create(top, MoneyType.Soft, 1020, 14);
        Label version = MenuStyle.Text(canvas, "Version", "v" + ShowAppVersion.VersionText, MenuStyle.SMALL, TextAlign.Right, MenuStyle.Dim);
        // Both anchors sit on the same corner, so the offsets alone give the size: 204 by 26,
        // ending 16 and 8 short of the canvas edges.
        version.AnchorMin = new System.Numerics.Vector2(1, 1);
        version.AnchorMax = new System.Numerics.Vector2(1, 1);
        version.OffsetMin = new System.Numerics.Vector2(-220, -34);
        version.OffsetMax = new System.Numerics.Vector2(-16, -8);

        Node disconnected = canvas.CreateChild("DisconnectedScreen");
        disconnected.AddComponent<Label>().Stretch();
        MenuStyle.Text(disconnected, "Logo", "ORVANE", 96, color: MenuStyle.Accent).Centered(900, 120, 0, -120);
        MenuStyle.Text(disconnected, "ConnectingText", "Connecting to the server...", MenuStyle.HEADING, color: MenuStyle.Dim).Centered(900, 50, 0, 0);
        // The server id is read at the click, so a server chosen after the menu was built is the
        // one used.
        MenuStyle.Button(disconnected, "ConnectButton", "Connect", () => m.Launcher.Connect(NetworkSettings.Instance.ClientServerId), MenuStyle.Primary, MenuStyle.HEADING).Centered(240, 64, 0, 90);

        Node home = BuildHome(m, canvas);
        Node bets = canvas.CreateChild("BetScreen");
        bets.AddComponent<Label>().Stretch();
        m.Leagues = LeagueAndBetsManager.Create(bets);
        m.Leagues.GameLauncher = m.Launcher;
        m.Map = MapSelector.Create(bets);
        m.Map.Node.GetComponent<RoundedPanel>()!.Place(440, 660, 400, 48);
        m.Map.Begin();
        Node settings = BuildSettings(m, canvas);
        Node giftScreen = canvas.CreateChild("GiftScreen");
        giftScreen.AddComponent<Label>().Stretch();
        m.Gift = DailyGiftWindow.Create(giftScreen);
        // Closing goes through navigation rather than hiding the window directly, so that the
        // menu's state changes with it.
        m.Gift.OnClose = m.UI.Navigation_BackToLoginIn;

        // A new player has no character until the day-0 gift: the gift window opens by itself, without a close button.
        m.Launcher.OnFirstBeforeRecieveFirstCharacter.Add(m.OpenFirstGift);
        Node questScreen = canvas.CreateChild("QuestScreen");
        questScreen.AddComponent<Label>().Stretch();
        m.Quests = DailyQuestWindow.Create(questScreen);
        Node back = canvas.CreateChild("BackButton");
        MenuStyle.Button(back, "Back", "Back", m.UI.Navigation_BackToLoginIn, MenuStyle.CardRaised).AsBack().Place(30, 650, 160, 54);

        m.Tournament = Tournament.Create(canvas);
        MenuStyle.Button(m.Tournament.Node, "TournamentClose", "Close", m.Tournament.Hide, MenuStyle.Danger).AsBack().At(860, 14, 120, 50);
        // Not listed in the table below, so it is hidden here by hand, and OnStateChanged closes
        // it when the home screen is left.
        m.Tournament.Node.ActiveSelf = false;
        m.CharacterWindow = SelectCharacter.Create(canvas);
        MenuStyle.Button(m.CharacterWindow.Node, "SelectCharacterClose", "Close", m.CharacterWindow.Hide, MenuStyle.Danger).AsBack().At(980, 14, 120, 50);
        m.CharacterWindow.Node.ActiveSelf = false;

        MainMenuNavigationStates[] notLoggedIn = { MainMenuNavigationStates.Disconnected, MainMenuNavigationStates.Connected, MainMenuNavigationStates.WaitCallback };
        List<MainMenuUI.SceneObjectInNavState> rows = m.UI.SceneObjectsInNavState;
        rows.Add(new(MainMenuNavigationStates.Disconnected, disconnected));
        rows.Add(new(MainMenuNavigationStates.LoginIn, home));
        rows.Add(new(MainMenuNavigationStates.SelectBetValue, bets));
        rows.Add(new(MainMenuNavigationStates.Settings, settings));
        rows.Add(new(MainMenuNavigationStates.DailyGiftWindow, giftScreen));
        rows.Add(new(MainMenuNavigationStates.DailyQuestWindow, questScreen));
        // This row and the next work the other way round: shown in general, with a list of the
        // states in which they are left out.
        rows.Add(new(MainMenuNavigationStates.Ignore, top, AlwaysShow: true, ExceptStates: notLoggedIn));
        // Also left out on the home screen, which has nowhere to go back to, and on the gift
        // screen, which has its own way of closing and opens without one for the first gift.
        rows.Add(new(MainMenuNavigationStates.Ignore, back, AlwaysShow: true, ExceptStates: new[] { MainMenuNavigationStates.Disconnected, MainMenuNavigationStates.LoginIn, MainMenuNavigationStates.DailyGiftWindow, MainMenuNavigationStates.Connected, MainMenuNavigationStates.WaitCallback }));
        // Comes after every part is made, because the handler uses the gift, quest, league,
        // tournament and character windows without null checks.
        m.UI.OnStateChanged += m.OnStateChanged;
        m.UI.Navigation_CheckSceneObjects();
        return m;
    }

    /// <summary>The soft balance the server last told (null before it did).</summary>
    public long? SoftBalanceValue => MenuModel.Current.Soft.Value;

    protected override void OnDestroy()
    {
        // A newer menu may have taken over Current before the old one is destroyed; clearing it
        // without the test would lose the newer one.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    private static Node BuildHome(MainMenu m, Node canvas)
    {
        Node home = canvas.CreateChild("HomeScreen");
        home.AddComponent<Label>().Stretch();
        Node stage = home.CreateChild("HomeCharacter");
        stage.AddComponent<Label>().Place(120, 120, 360, 480);
        stage.AddComponent<SpawnSelectedCharacter>();
        MenuStyle.Text(home, "HomeLogo", "ORVANE", 72, color: MenuStyle.Accent).At(600, 110, 600, 90);
        MenuStyle.Button(home, "PlayButton", "PLAY", m.UI.Navigation_ShowSelectBet, MenuStyle.Good, MenuStyle.TITLE).At(700, 220, 400, 90);
        MenuStyle.Button(home, "CharactersButton", "Characters", () => m.Host.Scenes.LoadScene(GradeScene.INDEX), MenuStyle.Primary).At(700, 330, 190, 64);
        MenuStyle.Button(home, "ChooseCharacterButton", "Choose", m.CharacterWindow_Open, MenuStyle.Primary).At(910, 330, 190, 64);
        MenuStyle.Button(home, "GiftButton", "Daily gift", m.OpenGift, MenuStyle.CardRaised).At(700, 414, 190, 64);
        m.GiftCounter = DailyGiftTimeCounter.Create(home, 775, 396);
        MenuStyle.Button(home, "QuestsButton", "Quests", m.UI.Navigation_ShowDailyQuest, MenuStyle.CardRaised).At(910, 414, 190, 64);
        // A lambda, because the tournament window is created after the home screen; binding its
        // method directly here would meet a null.
        MenuStyle.Button(home, "TournamentButton", "Tournament", () => m.Tournament.Show(), MenuStyle.CardRaised).At(700, 498, 190, 64);
        MenuStyle.Button(home, "SettingsButton", "Settings", m.UI.Navigation_Settings, MenuStyle.CardRaised).At(910, 498, 190, 64);
        TextField spectate = home.CreateChild("SpectateInput").AddComponent<TextField>();
        spectate.Place(700, 590, 250, 50);
        spectate.Placeholder = "Room id";
        // Passes the field itself, so the room id typed by the time of the click is available.
        MenuStyle.Button(home, "SpectateButton", "Watch", () => m.Launcher.ClientAsksSpectate(spectate), MenuStyle.CardRaised).At(960, 590, 140, 50);
        return home;
    }

    private static Node BuildSettings(MainMenu m, Node canvas)
    {
        Node settings = canvas.CreateChild("SettingsScreen");
        settings.AddComponent<Label>().Stretch();
        RoundedPanel panel = MenuStyle.Panel(settings, "SettingsPanel").Centered(560, 380);
        MenuStyle.Text(panel.Node, "SettingsTitle", "Settings", MenuStyle.TITLE).At(0, 20, 560, 50);
        m.UI.SoundFxToggle = OnOffToggle.Create(panel.Node, "SoundFxToggle", "Sound effects");
        m.UI.SoundFxToggle.Node.GetComponent<Toggle>()!.Place(80, 110, 400, 50);
        m.UI.BackgroundMusicsToggle = OnOffToggle.Create(panel.Node, "MusicToggle", "Music");
        m.UI.BackgroundMusicsToggle.Node.GetComponent<Toggle>()!.Place(80, 180, 400, 50);
        m.UI.HapticToggle = OnOffToggle.Create(panel.Node, "HapticToggle", "Gamepad rumble");
        m.UI.HapticToggle.Node.GetComponent<Toggle>()!.Place(80, 250, 400, 50);
        // The stored setting is a mute flag, so the action storing 1 is the one that silences the
        // music.
        m.UI.WireSwitches(
            () => Preferences.Storage.SetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE, 1),
            () => Preferences.Storage.SetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE, 0),
            on => Haptics.Enabled = on);
        // The toggles start only after WireSwitches has put their actions in place.
        m.UI.SoundFxToggle.Begin();
        m.UI.BackgroundMusicsToggle.Begin();
        m.UI.HapticToggle.Begin();
        return settings;
    }

    /// <summary>
    /// Looks up the window at the click, so the home screen's button can be bound to this before
    /// the window exists.
    /// </summary>
    public void CharacterWindow_Open() => CharacterWindow.Show();

    private void OpenGift()
    {
        // The mode is set before navigating, because the state change leads on to Gift.Show.
        Gift.OpenInNormalMode();
        UI.Navigation_ShowDailyGift();
    }

    private void OpenFirstGift()
    {
        Gift.OpenInNoCloseButtonMode();
        UI.Navigation_ShowDailyGift();
    }

    private void OnStateChanged(MainMenuNavigationStates state)
    {
        Greeting.LoadSavedNickname();
        bool loggedIn = state is not (MainMenuNavigationStates.Disconnected or MainMenuNavigationStates.Connected or MainMenuNavigationStates.WaitCallback);
        if (loggedIn)
        {
            // There is no matching hide: the top bar that holds both is left out of the states
            // before login.
            Hard.Show();
            Soft.Show();
        }

        // Each window that does not belong to the new state gets its Hide on every change, even
        // when it was not open, so these methods must bear repeated calls.
        Toggle(state == MainMenuNavigationStates.DailyGiftWindow, Gift.Show, Gift.Hide);
        Toggle(state == MainMenuNavigationStates.LoginIn, GiftCounter.Show, GiftCounter.Hide);
        Toggle(state == MainMenuNavigationStates.DailyQuestWindow, Quests.Show, Quests.Hide);
        Toggle(state == MainMenuNavigationStates.SelectBetValue, Leagues.Show, Leagues.Hide);
        if (state != MainMenuNavigationStates.LoginIn)
        {
            Tournament.Hide();
            // Hide would also empty the cards and actions, so it runs only for an open window.
            if (CharacterWindow.Node.ActiveSelf)
            {
                CharacterWindow.Hide();
            }
        }

        // A change of screen ends the block on betting; the buttons follow at the next
        // League.Refresh.
        Leagues.League.SearchPending = false;
    }

    private static void Toggle(bool show, Action onShow, Action onHide)
    {
        if (show)
        {
            onShow();
        }
        else
        {
            onHide();
        }
    }
}

/// <summary>Shows the player's selected character (stored id and grade) while active.</summary>
public sealed class SpawnSelectedCharacter : Component
{
    private SkeletonGraphicsHandle? _spawnedCharacter;
    /// <summary>
    /// Stored values are cut to 0 to 255, so -1 matches none of them and the first update spawns a
    /// figure.
    /// </summary>
    private int _shownId = -1;
    private int _shownGrade = -1;

    public SkeletonGraphicsHandle? Spawned => _spawnedCharacter;

    protected override void Update()
    {
        // Keeps the low eight bits, so the later cast to byte loses nothing: 259 becomes 3.
        int id = Preferences.Storage.GetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_ID, 0) & 0xFF;
        int grade = Preferences.Storage.GetInt(PreferenceKeys.LOCAL_PLAYER_SELECTED_CHARACTER_GRADE, 0) & 0xFF;
        // Update runs again and again, so unchanged values must end here, or the figure would be
        // rebuilt each time.
        if (id == _shownId && grade == _shownGrade && _spawnedCharacter != null)
        {
            return;
        }

        // Runs at the first update and when the stored id or grade changes; the character window
        // takes its first highlight from this value.
        MenuModel.Current.Character.Value = (byte)id;
        _spawnedCharacter?.Node.Destroy();
        // The first call picks the figure by id and grade; the function it returns builds it under
        // this node.
        _spawnedCharacter = UISettings.Instance.GetCharacterSkeletonUI((byte)id, (byte)grade)(Node);
        _shownId = id;
        _shownGrade = grade;
    }

    protected override void OnDestroy() => _spawnedCharacter = null;
}
