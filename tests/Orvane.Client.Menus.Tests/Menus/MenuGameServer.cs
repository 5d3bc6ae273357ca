using Orvane.Network;
using Orvane.Server.Launcher;
using Orvane.Tests.Database;
using Quenk.Network.GameServer;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// The game server program on a database schema of its own, started once in this test process as the
/// client's "LOC" server is, for the menus' flows against real registration and login. Its content has a
/// short match, so the walk plays a whole one in seconds; one server per process, as in-process servers share
/// their config stores.
/// </summary>
internal static class MenuGameServer
{
    private static readonly Lazy<(LocalServer Server, TestDatabase Database)> Started = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static int Port => Started.Value.Server.UdpPort;

    public static LocalServer Server => Started.Value.Server;

    public static TestDatabase Database => Started.Value.Database;

    private static (LocalServer, TestDatabase) Start()
    {
        using LogCapture serverLog = LogCapture.Begin();
        TestDatabase database = TestDatabase.Create("menus");
        LocalServer server = LocalServer.Start(ProtocolCatalogue.Register(new NetworkOperationFactory()), udpPort: 0, contentRoot: ShortMatchContent.Create(), database: database.Settings);
        return (server, database);
    }
}
