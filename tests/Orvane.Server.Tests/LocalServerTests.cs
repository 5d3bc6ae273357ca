/*
 * Starts a LocalServer in the test's own process on a port it reports back, registers and logs in
 * a client over UDP, then stops the server and waits for the client to notice. The server must use
 * the very operation factory it was handed, not one of its own.
 */
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Launcher;
using Orvane.Server.Tests.Support;
using Quenk.Network.GameServer;

namespace Orvane.Server.Tests;

public sealed class LocalServerTests : IClassFixture<ServerDatabase>
{
    private readonly ServerDatabase _fixture;

    public LocalServerTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void The_local_server_inside_the_clients_process_serves_a_login_and_its_stop_disconnects_the_client()
    {
        NetworkOperationFactory clientFactory = ProtocolCatalogue.Register(new NetworkOperationFactory());
        LocalServer server = LocalServer.Start(clientFactory, udpPort: 0, database: _fixture.Database.Settings);
        using var client = new GameClient();
        try
        {
            client.Connect(server.UdpPort);
            client.Authorize();
            client.Login(client.RegisterForKey("local" + _fixture.Suffix));
            Assert.Equal((byte)LoginResult.Succes, client.WaitEvent<LoginCallbackEvent>().Result.Value);
            Assert.Same(clientFactory, server.Application!.OperationFactory);
        }
        finally
        {
            server.Stop();
        }

        // The client learns of the disconnect only while it is pumped, so the wait pumps it on
        // each try.
        Wait.Until(() => !client.IsConnected, "the client to be disconnected", client.Pump);
    }
}
