using Orvane.Network;
using Orvane.Server.Launcher;
using Quenk.Network.GameServer;

namespace Orvane.Client.Tests.Support;

/// <summary>
/// The game server program started in this test process, as the client's "LOC" server is, on a free port of
/// 127.0.0.1. One for the whole run: stopping it stops every pool and timer of the process (it is made for
/// the client's quit), which the framework servers of the other tests still use. Its threads end with the process.
/// </summary>
internal static class SharedGameServer
{
    private static readonly Lazy<LocalServer> Server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The server's reliable-UDP port; starts it on first use.</summary>
    public static int Port => Server.Value.UdpPort;

    private static LocalServer Start()
    {
        // Its start-up lines go to a capture of their own, not to the first test that asks for it.
        using LogCapture serverLog = LogCapture.Begin();
        return LocalServer.Start(ProtocolCatalogue.Register(new NetworkOperationFactory()), udpPort: 0);
    }
}
