using Quenk.Network;

namespace Quenk.Tests.Server;

/// <summary>The reliable-UDP transport's packets go back to its pool once read, so a busy server does not make new ones.</summary>
public class UdpPacketPoolTests
{
    /// <summary>
    /// The pool is filled at start by a client of the listener's own: it must leave full packets behind and nothing
    /// else, neither a peer nor a share of its address's connections (the limit of one lets a single client in) nor a
    /// line, on either kind of address the listener may be bound to.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("127.0.0.1")]
    public void A_filled_pool_holds_its_packets_before_the_first_client_and_leaves_no_peer_behind(string? bindAddress)
    {
        using var server = new TestServer(filledPackets: 300, maxConnectionsPerAddress: 1,
            bindAddress: bindAddress == null ? null : System.Net.IPAddress.Parse(bindAddress));

        Assert.True(server.Engine.PooledUdpPackets >= 300, server.Engine.PooledUdpPackets + " packets pooled");
        Assert.Equal(0, server.Engine.ConnectionsCount);
        Assert.Equal(0, server.Lobby.PeersAmount);
        Assert.Equal(0, server.Log.Count(Log.Level.Warning));
        Assert.False(server.Log.Contains("ClientPeer created", Log.Level.Info));

        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        var echo = new EchoRequest();
        echo.Number.Value = 7;
        Assert.Equal(7, client.WaitResponse<EchoResponse>(ServerCodes.ECHO, client.Send(echo)).Number.Value);
        Assert.Equal(1, server.Engine.ConnectionsCount);
    }

    [Fact]
    public void A_fill_larger_than_the_pool_stops_at_the_pool_s_size()
    {
        // Ten connections keep the transport's own floor of 1000 packets; the packets asked past it would be dropped
        // by the transport as they came back, and the fill would wait for them until its time-out.
        using var server = new TestServer(maxConnections: 10, filledPackets: 5000);

        Assert.Equal(1000, server.Engine.PooledUdpPackets);
        Assert.Equal(0, server.Log.Count(Log.Level.Warning));
    }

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
