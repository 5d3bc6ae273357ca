using System.Diagnostics;
using Orvane.Client.Gameplay;
using Orvane.Network;
using Quenk.Client.Network;
using Quenk.Engine;
using Quenk.Network.GameServer;

namespace Orvane.Client.Tests.Support;

/// <summary>
/// A headless client on the manual clock with its own network engine, hero, connection chain and clock
/// synchronisation, pointed at a test server: the parts the client application registers, without the
/// process-wide registration, so every test gets fresh ones.
/// </summary>
internal sealed class ClientRig : IDisposable
{
    public ClientRig(int serverPort, HeadlessEngine? engine = null)
    {
        Folder = new TempFolder();
        ClientPaths.UseRoot(Folder.Path);
        Engine = engine ?? new HeadlessEngine();
        Network = new NetworkEngine();
        Network.Init(ProtocolCatalogue.Register(new NetworkOperationFactory()));
        Hero = new Hero();
        Settings = new NetworkSettings { ServerPort = serverPort, ServerEndPoint = "127.0.0.1" };
        Connection = new ConnectionManager(Network, Hero, Settings);
        TimeSync = new TimeSyncManager(Network, () => Connection.ConnectedProperly, registerFrameUpdate: false);
        Engine.Host.Scenes.Register(new SceneDefinition(0, "Startup", _ => { }));
        Engine.Host.Scenes.Register(new SceneDefinition(1, "Menu", _ => { }));
        Engine.Host.Scenes.LoadScene(1);
        Node pump = Engine.Host.Scenes.CreateNode("NetworkPump");
        pump.KeepAcrossScenes();
        pump.AddComponent(new NetworkPump(this));
        Engine.Frame();
    }

    public TempFolder Folder { get; }

    public HeadlessEngine Engine { get; }

    public NetworkEngine Network { get; }

    public Hero Hero { get; }

    public NetworkSettings Settings { get; }

    public ConnectionManager Connection { get; }

    public TimeSyncManager TimeSync { get; }

    /// <summary>Runs frames (a little real time apart, so datagrams travel) until <paramref name="condition"/> holds.</summary>
    public void FramesUntil(Func<bool> condition, string what, int limitMs = 10_000) =>
        Wait.Until(condition, what, Engine.Frame, limitMs);

    /// <summary>Starts the connection chain and runs frames until the client is connected and authorized.</summary>
    public ClientRig ConnectAndAuthorize()
    {
        Connection.StartConnection();
        FramesUntil(() => Connection.ConnectedProperly, "authorization");
        return this;
    }

    /// <summary>Makes a watcher judged by this rig's connection and clock.</summary>
    public ConnectionWatcher AddWatcher()
    {
        ConnectionWatcher watcher = Engine.Host.Scenes.CreateNode("ConnectionWatcher").AddComponent<ConnectionWatcher>();
        watcher.Connection = Connection;
        watcher.TimeSync = TimeSync;
        return watcher;
    }

    public void Dispose()
    {
        TimeSync.Dispose();
        Connection.Dispose();
        Network.CloseConnection();
        Hero.Dispose();
        Engine.Dispose();
        ClientPaths.UseRoot(null);
        ZeroClockOffset();
        Folder.Dispose();
    }

    /// <summary>Leaves the global clock without an offset for the next test.</summary>
    public static void ZeroClockOffset()
    {
        TimeInfo.ResetTimeSync();
        TimeInfo.SyncTime(TimeInfo.LocalTimestamp, 0);
        TimeInfo.ResetTimeSync();
    }

    private sealed class NetworkPump : Component
    {
        private readonly ClientRig _rig;

        public NetworkPump(ClientRig rig)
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
