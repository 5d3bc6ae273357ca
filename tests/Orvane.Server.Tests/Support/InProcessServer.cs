using System.Net;
using Orvane.Network;
using Quenk.Network.GameServer;

namespace Orvane.Server.Tests.Support;

/// <summary>A server application started in the test process on free loopback ports, as the client starts its local one.</summary>
internal sealed class InProcessServer : IDisposable
{
    public InProcessServer()
    {
        Application = new ServerApplication();
        Application.Start(false, new ServerStartOptions
        {
            UdpPort = 0,
            TcpPort = 0,
            BindAddress = IPAddress.Loopback,
            ContextWarmUpMs = 0,
            OperationFactory = ProtocolCatalogue.Register(new NetworkOperationFactory()),
        });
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

    public void Dispose() => Application.Shutdown();
}
