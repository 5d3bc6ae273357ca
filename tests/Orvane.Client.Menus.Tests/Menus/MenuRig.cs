using System.Diagnostics;
using Orvane.Client.Gameplay;
using Orvane.Client.Tests.Support;
using Orvane.Network;
using Quenk.Client;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Network.GameServer;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// The client's real scenes on the headless side, start-up included, with a network engine, hero, connection
/// chain and watcher of the test's own put in the menus' hands; its folders (preferences, account key) live in
/// a folder that a second run may reuse. The server list names the test server only.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    private readonly ServerInfo[] _serverList;
    private readonly string _serverId;
    private readonly bool _ownsFolder;

    public MenuRig(int serverPort, TempFolder? folder = null, int width = 1280, int height = 720, HeadlessFont? font = null)
    {
        _serverList = NetworkSettings.Instance.ServerList.ToArray();
        _serverId = NetworkSettings.Instance.ClientServerId;
        _ownsFolder = folder == null;
        Folder = folder ?? new TempFolder();
        ClientPaths.UseRoot(Folder.Path);
        Preferences.Open(Path.Combine(Folder.Path, "config", Preferences.FILE_NAME));
        Directory.CreateDirectory(ClientPaths.ConfigFolder);
        File.WriteAllText(Path.Combine(ClientPaths.ConfigFolder, RemoteConfigService.LOCAL_FILE_NAME),
            "{\"SERVER_LIST\":{\"test\":{\"Id\":\"TEST\",\"IP\":\"127.0.0.1\",\"PortUDP\":\"" + serverPort + "\",\"Description\":\"Test server\"}},\"SELECTED_SERVER\":\"TEST\"}");
        NetHelper.Reachability = () => true;
        NetworkSettings.Instance.ServerPort = serverPort;
        Engine = new HeadlessEngine(width: width, height: height, font: font);
        Network = new NetworkEngine();
        Network.Init(ProtocolCatalogue.Register(new NetworkOperationFactory()));
        Hero = new Hero();
        Connection = new ConnectionManager(Network, Hero, NetworkSettings.Instance);
        TimeSync = new TimeSyncManager(Network, () => Connection.ConnectedProperly, registerFrameUpdate: false);
        Node keep = Engine.Host.Scenes.CreateNode("TestClient");
        keep.KeepAcrossScenes();
        keep.AddComponent(new Pump(this));
        Watcher = keep.AddComponent<ConnectionWatcher>();
        Watcher.Connection = Connection;
        Watcher.TimeSync = TimeSync;
        MenuServices.Use(new MenuServices(Network, Connection, () => Watcher, Connection.StartConnection));
        MenuServices.ClientStarted = false;
        ClientScenes.Register(Engine.Host.Scenes);
    }

    public TempFolder Folder { get; }

    public HeadlessEngine Engine { get; }

    public NetworkEngine Network { get; }

    public Hero Hero { get; }

    public ConnectionManager Connection { get; }

    public TimeSyncManager TimeSync { get; }

    public ConnectionWatcher Watcher { get; }

    public MainMenu Menu => MainMenu.Current ?? throw new InvalidOperationException("no menu is shown");

    /// <summary>Runs start-up and waits for the main menu to be built.</summary>
    public MenuRig Start()
    {
        Engine.Host.Scenes.LoadScene(StartupScene.INDEX);
        Until(() => MainMenu.Current != null && !MainMenu.Current.IsDestroyed, "the main menu");
        return this;
    }

    /// <summary>
    /// Runs frames until the nickname window is open on a connection made and authorized with no connection-problem
    /// box over it: a connection slower than the watcher's first check shows that box until the next good check, and
    /// a player waits for it to go before typing.
    /// </summary>
    public void UntilNicknameWindow() =>
        Until(() => Connection.ConnectedProperly && Menu.Launcher.NicknameWindow != null && !Watcher.IsShowConnectionProblem, "the nickname window");

    /// <summary>Runs frames a little real time apart until <paramref name="condition"/> holds.</summary>
    /// <remarks>
    /// The frames run on the engine's manual clock while the server answers in real time on the transport's threads,
    /// and what a condition waits for is often both (an answer, then the screen it opens). The 1 ms between frames
    /// keeps the manual clock from racing ahead of the answers; pacing it to real time instead would make every
    /// screen's own waits and animations take their full time.
    /// </remarks>
    public void Until(Func<bool> condition, string what, int limitMs = 20_000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > limitMs)
            {
                throw new TimeoutException("gave up waiting for " + what + " after " + limitMs + " ms; screen:\n" + Engine.ScreenText);
            }

            Engine.Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        MenuServices.Use(null);
        TimeSync.Dispose();
        Connection.Dispose();
        Network.CloseConnection();
        Hero.Dispose();
        Engine.Dispose();
        NetHelper.Reachability = NetHelper.DefaultReachability;
        NetworkSettings.Instance.SetServerList(_serverList);
        NetworkSettings.Instance.SetClientServerId(_serverId);
        ClientExtendedInfo.DailyGiftData.Clear();
        ClientExtendedInfo.DailyQuestData.Clear();
        ClientExtendedInfo.CharactersToSelect.Clear();
        ClientExtendedInfo.SelectedPlayerJoinData = new ClientExtendedInfo.PlayerJoinData();
        ClientExtendedInfo.SelectedMapId = Orvane.Config.MapTool.MapConfig.Identifier.VestanLikeMap;
        MenuModel.Renew();
        ClientExtendedInfo.LocalPlayerName = "Player";
        TimeInfo.ResetTimeSync();
        TimeInfo.SyncTime(TimeInfo.LocalTimestamp, 0);
        TimeInfo.ResetTimeSync();
        ClientPaths.UseRoot(null);
        if (_ownsFolder)
        {
            Folder.Dispose();
        }
    }

    private sealed class Pump : Component
    {
        private readonly MenuRig _rig;

        public Pump(MenuRig rig)
        {
            _rig = rig;
        }

        protected override void Update()
        {
            _rig.Network.Update();
            _rig.TimeSync.UpdateRefreshRequest(Host.DeltaTime);
        }
    }
}
