using System.Net;
using Orvane.General.DB;
using Orvane.Network;
using Quenk.Network.GameServer;

namespace Orvane.Server.Tests.Support;

/// <summary>
/// A server started in the test process on free loopback ports, as the client starts its local one. With a
/// database it is started by the launcher (configs, server.xml, metagame.xml, read from <c>contentRoot</c> when
/// given) and serves logins on that database.
/// </summary>
internal sealed class InProcessServer : IDisposable
{
    private readonly Launcher.Launcher? _launcher;

    public InProcessServer(DatabaseSettings? database = null, string? contentRoot = null)
    {
        var options = new ServerStartOptions
        {
            UdpPort = 0,
            TcpPort = 0,
            BindAddress = IPAddress.Loopback,
            ContextWarmUpMs = 0,
            OperationFactory = ProtocolCatalogue.Register(new NetworkOperationFactory()),
            Database = database,
            ContentRoot = contentRoot,
        };
        if (database != null)
        {
            _launcher = new Launcher.Launcher(options);
            _launcher.Start(false);
            Application = _launcher.ServerApplication!;
        }
        else
        {
            Application = new ServerApplication();
            Application.Start(false, options);
        }

        Assert.True(Application.WaitUntilListening(TimeSpan.FromSeconds(10)), "server did not listen: " + Application.EngineFailure);
    }

    public ServerApplication Application { get; }

    public int UdpPort => Application.UdpPort;

    public GameClient Connect()
    {
        var client = new GameClient();
        client.Connect(UdpPort);
        return client;
    }

    /// <summary>A connected and authorized client.</summary>
    public GameClient Authorized(string deviceId = "device")
    {
        GameClient client = Connect();
        client.Authorize(deviceId);
        return client;
    }

    public void Dispose()
    {
        _launcher?.StopReports();
        Application.Shutdown();
    }
}
