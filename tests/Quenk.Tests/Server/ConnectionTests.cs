/*
 * Checks who may connect, how many, and what happens when a peer goes silent or leaves, over both
 * UDP and WebSocket. Each test starts its own server, with a small peer limit or a short time-out
 * where it needs one, and connects real clients to its ports. Results are read from three places:
 * the client's own state, the lobby's members and recorded events, and the server's log. Changes
 * that happen on the server's side are waited for before they are asserted.
 */
using Microsoft.Extensions.Time.Testing;
using Quenk.Network;
using Quenk.Server;
using Quenk.Server.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

public class ConnectionTests
{
    [Fact]
    public void A_wrong_connection_key_is_refused_and_the_right_one_accepted()
    {
        using var server = new TestServer();

        using (UdpTestClient wrong = UdpTestClient.Connect(server.UdpPort, "not-the-key", expectSuccess: false))
        {
            Assert.False(wrong.IsConnected);
            // Tells a refusal from a connect that merely has not finished: the client must have
            // been told it is disconnected.
            Assert.True(wrong.WasDisconnected);
        }

        Assert.Equal(0, server.Lobby.PeersAmount);
        Assert.True(server.Log.Contains("wrong connection key"));

        using UdpTestClient right = UdpTestClient.Connect(server.UdpPort, NetworkSecurity.ConnectionKey);
        Assert.True(right.IsConnected);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the peer in the lobby");
    }

    [Fact]
    public void Connections_beyond_the_peer_limit_are_refused()
    {
        using var server = new TestServer(maxConnections: 1);
        using TestClient first = server.Connect(ConnectionProtocol.Udp);

        using UdpTestClient second = UdpTestClient.Connect(server.UdpPort, expectSuccess: false);
        Assert.False(second.IsConnected);
        Assert.Equal(1, server.Lobby.PeersAmount);
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Both_transports_count_against_one_peer_limit(ConnectionProtocol first)
    {
        using var server = new TestServer(maxConnections: 2);
        using TestClient a = server.Connect(first);
        using TestClient b = server.Connect(first == ConnectionProtocol.Udp ? ConnectionProtocol.Tcp : ConnectionProtocol.Udp);

        using UdpTestClient udp = UdpTestClient.Connect(server.UdpPort, expectSuccess: false);
        Assert.False(udp.IsConnected);
        var socket = new System.Net.WebSockets.ClientWebSocket();
        // Wait throws when the connect fails but only returns false when its time runs out, so a
        // connect that hangs fails the assertion instead of passing as a refusal.
        Assert.ThrowsAny<Exception>(() => socket.ConnectAsync(new Uri("ws://127.0.0.1:" + server.WebSocketPort + "/"), CancellationToken.None).Wait(Wait.LIMIT));
        Assert.Equal(2, server.Lobby.PeersAmount);
        Assert.True(server.Log.Contains("refused: 2 peers connected", Log.Level.Warning));
    }

    [Fact]
    public void A_silent_websocket_peer_is_disconnected_after_the_disconnect_timeout()
    {
        // The silence is timed on the test's clock from the upgrade on: however long a loaded machine takes to
        // finish the client's side of the connect, the peer is there until the clock passes the time-out.
        var time = new FakeTimeProvider();
        using var server = new TestServer(disconnectTimeoutMs: 300, webSocketTime: time);
        using TestClient silent = server.Connect(ConnectionProtocol.Tcp);
        // Read while the peer is still a member, since the lobby no longer lists it after the
        // time-out.
        int id = server.NewestLobbyPeer().PeerId;

        // One millisecond short of the 300 ms limit: the peer must still be there. The next
        // advance brings the silence to exactly 300 ms, which is enough to end it.
        time.Advance(TimeSpan.FromMilliseconds(299));
        Assert.Equal(1, server.Lobby.PeersAmount);
        Assert.True(silent.IsConnected);

        time.Advance(TimeSpan.FromMilliseconds(1));
        Wait.Until(() => server.Lobby.PeersAmount == 0, "the silent peer to go");
        Assert.True(server.Log.Contains("sent nothing for 300 ms: disconnected", Log.Level.Info));
        Assert.Contains("disconnected " + id, server.Lobby.Events);
    }

    [Fact]
    public void Peer_ids_are_unique_across_both_transports()
    {
        using var server = new TestServer();
        var clients = new List<TestClient>();
        for (int i = 0; i < 3; i++)
        {
            clients.Add(server.Connect(ConnectionProtocol.Udp));
            clients.Add(server.Connect(ConnectionProtocol.Tcp));
        }

        Wait.Until(() => server.Lobby.PeersAmount == 6, "six peers");
        List<IClientPeer> peers = server.Lobby.Peers;
        // If each transport counted its own ids from the same start, the six peers would share
        // three ids.
        Assert.Equal(6, peers.Select(p => p.PeerId).Distinct().Count());
        Assert.Equal(3, peers.Count(p => ((ClientPeer)p).Protocol == ConnectionProtocol.Tcp));
        clients.ForEach(c => c.Dispose());
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void A_client_that_goes_away_leaves_its_context(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        TestClient client = server.Connect(protocol);
        int id = server.NewestLobbyPeer().PeerId;

        client.Dispose();

        // Waits for all three recorded events rather than for an empty lobby, so the order
        // compared below is complete.
        Wait.Until(() => server.Lobby.Events.Count == 3, "the peer to leave");
        Assert.Equal(0, server.Lobby.PeersAmount);
        Assert.Equal(new[] { "joined " + id, "disconnected " + id, "left " + id }, server.Lobby.Events.ToArray());
    }
}
