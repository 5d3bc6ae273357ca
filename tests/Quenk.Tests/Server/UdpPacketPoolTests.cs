using Quenk.Network;

namespace Quenk.Tests.Server;

/// <summary>The reliable-UDP transport's packets go back to its pool once read, so a busy server does not make new ones.</summary>
public class UdpPacketPoolTests
{
    [Fact]
    public void Clients_that_say_goodbye_leave_the_pool_as_full_as_it_was()
    {
        using var server = new TestServer();

        // A datagram of some thirty fragments stocks the pool with more packets than the goodbyes below take: a
        // goodbye that finds the pool empty would be read into a new packet, and one kept from it would not show.
        using (TestClient filler = server.Connect(ConnectionProtocol.Udp))
        {
            filler.SendRaw(new byte[30_000]);
            Wait.Until(() => server.Engine.PooledUdpPackets >= 20, "the fragments back in the pool");
        }

        Wait.Until(() => server.Lobby.PeersAmount == 0, "the first client gone");

        var clients = new List<TestClient>();
        for (int i = 0; i < 8; i++)
        {
            clients.Add(server.Connect(ConnectionProtocol.Udp));
        }

        Wait.Until(() => server.Lobby.PeersAmount == 8, "eight peers in the lobby");
        int pooled = server.Engine.PooledUdpPackets;
        foreach (TestClient client in clients)
        {
            client.Dispose();
        }

        Wait.Until(() => server.Lobby.PeersAmount == 0, "every peer gone");
        Wait.Until(() => server.Engine.PooledUdpPackets >= pooled, "the goodbyes' packets back in the pool (" + pooled + " before them)");
    }
}
