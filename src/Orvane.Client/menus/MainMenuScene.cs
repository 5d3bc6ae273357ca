using Orvane.Client.Gameplay;
using Quenk.Client.Network;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// Scene 1, the main menu. Until the menus are built it is a placeholder: it guards on start-up, connects to
/// the chosen server through the client application and shows the connection's state.
/// </summary>
public sealed class MainMenuScene : Component
{
    public const int INDEX = 1;
    public const string NAME = "MainMenu";

    private Label _status = null!;

    /// <summary>Starts the client application on entering the menu.</summary>
    public bool ConnectOnEnter { get; set; } = true;

    /// <summary>The status text now shown.</summary>
    public string StatusText => _status.Text;

    public static void Build(Scene scene, bool connectOnEnter)
    {
        if (!OneTimeInit.CheckInit())
        {
            return;
        }

        Node canvas = scene.CreateNode("MainMenuCanvas");
        canvas.AddComponent<Panel>().Stretch();
        canvas.GetComponent<Panel>()!.Color = new Color32(18, 30, 44);
        Label title = canvas.CreateChild("MenuTitle").AddComponent<Label>();
        title.PlaceCentered(900, 100, 0, -80);
        title.Text = "ORVANE";
        title.FontSize = 72;
        var menu = canvas.CreateChild("MenuStatus").AddComponent<MainMenuScene>();
        menu.ConnectOnEnter = connectOnEnter;
        menu.Enter();
    }

    /// <summary>Looks up the chosen server and connects to it; an unknown id aborts with a warning.</summary>
    public static bool ConnectToSelectedServer()
    {
        NetworkSettings settings = NetworkSettings.Instance;
        ServerInfo? info = settings.GetServerInfo(settings.ClientServerId);
        if (info == null)
        {
            Log.Warning("ServerInfo is null. Connect to server been aborted.");
            return false;
        }

        bool local = info.Id == ServerInfo.LOCAL_ID;
        settings.SetLocalGameServerMode(local);
        settings.ServerEndPoint = local ? NetAssist.LocalHostIP : info.IP;
        settings.ServerUDPPort = info.PortUDP;
        if (Launcher.ClientApplication == null)
        {
            Launcher.Start();
        }
        else
        {
            ConnectionManager.Instance.StartConnection();
        }

        // The watcher outlives scenes; after it gave up on a lost connection it must watch the new one.
        ConnectionWatcher watcher = ConnectionWatcher.Instance ?? RunningHost().Scenes.CreateNode("ConnectionWatcher").AddComponent<ConnectionWatcher>();
        watcher.StopCheck();
        watcher.StartCheck();

        return true;
    }

    protected override void OnCreate()
    {
        _status = Node.AddComponent<Label>();
        _status.PlaceCentered(1000, 60, 0, 40);
        _status.FontSize = 30;
        _status.Text = "Main menu";
    }

    protected override void Update()
    {
        if (!ConnectOnEnter || Launcher.ClientApplication == null)
        {
            return;
        }

        ConnectionManager connection = ConnectionManager.Instance;
        _status.Text = connection.ConnectedProperly
            ? "Connected as " + Hero.Instance.UserName + " (id " + Hero.Instance.UserId + ")"
            : connection.ConnectionInProgress
                ? "Connecting to " + connection.ConnectionConfig.EndPoint + " ..."
                : NetworkEngine.Instance.IsConnected() ? "Connected" : "Not connected";
    }

    private static EngineHost RunningHost() => EngineHost.Current ?? throw new InvalidOperationException("no engine is running");

    private void Enter()
    {
        if (ConnectOnEnter)
        {
            ConnectToSelectedServer();
        }
    }
}
