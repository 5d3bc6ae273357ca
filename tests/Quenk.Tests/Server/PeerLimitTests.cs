using System.Net;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Tests.Client;
using Quenk.Tests.Support;
using ClientEngine = Quenk.Client.Network.NetworkEngine;
using ConnectionConfig = Quenk.Client.Network.ConnectionConfig;

namespace Quenk.Tests.Server;

/// <summary>
/// What one peer may ask of the server: requests per datagram, per second and queued on its context. Past a limit its
/// requests are dropped and counted, far past it the peer is disconnected, and the other peers are served in full.
/// The per-second window reads the global clock, so these run alone with a manual one.
/// </summary>
[Collection(nameof(Core.GlobalClockCollection))]
public sealed class PeerLimitTests : IDisposable
{
    private static readonly PeerLimits LIMITS = new() { RequestsPerSecond = 100, RequestsPerDatagram = 16, QueuedRequests = 64, DisconnectFactor = 5 };

    private readonly ManualClockScope _clock = new();

    public void Dispose() => _clock.Dispose();

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Requests_past_the_datagram_and_second_limits_are_dropped_and_counted_and_the_next_second_is_served(ConnectionProtocol protocol)
    {
        // The queue on the context is not what this counts: a burst may find the lobby behind by more than 64.
        using var server = new TestServer(limits: new PeerLimits { RequestsPerSecond = 100, RequestsPerDatagram = 16, QueuedRequests = 10_000 });
        server.Log.Expect("dropped");
        using TestClient flooder = server.Connect(protocol);
        ClientPeer peer = server.NewestLobbyPeer();
        using TestClient other = server.Connect(protocol);

        // One datagram of 40 requests: the first 16 are handled.
        byte[] many = Enumerable.Range(1, 40).SelectMany(i => flooder.Frame(Echo(i))).ToArray();
        flooder.SendRaw(TestClient.Encrypt(many));
        Wait.Until(() => peer.DroppedRequests == 24, "the rest of the datagram dropped");

        // 150 more in the same second: every request decoded counts, so 60 fill the second's 100 and 90 are dropped; the peer stays.
        for (int i = 100; i < 250; i++)
        {
            flooder.Send(Echo(i));
        }

        Wait.Until(() => peer.DroppedRequests == 24 + 90, "the requests past the second's limit dropped");
        Assert.True(flooder.IsConnected);
        Assert.False(peer.CutOff);

        // The other peer is served in full meanwhile.
        for (int i = 1; i <= 20; i++)
        {
            other.Send(Echo(1000 + i));
        }

        Wait.Until(() => server.Lobby.HandledRequests.Count(h => h.Number > 1000) == 20, "every request of the other peer");

        // A new second: the flooder is served again.
        _clock.Clock.Advance(1000);
        // Matched by its number: the datagram's requests took their ids from this class's counter, which may give one
        // the id the client's own counter gives this request.
        flooder.Send(Echo(777));
        Assert.NotNull(flooder.WaitFor(e => e.Operation is EchoResponse { Number.Value: 777 }));
        Assert.Equal(16 + 60 + 1, server.Lobby.HandledRequests.Count(h => h.Number < 1000));
    }

    [Fact]
    public void A_peer_far_past_its_second_limit_is_disconnected_and_the_others_stay()
    {
        using var server = new TestServer(limits: LIMITS);
        server.Log.Expect("dropped").Expect("disconnected");
        using TestClient flooder = server.Connect(ConnectionProtocol.Udp);
        ClientPeer peer = server.NewestLobbyPeer();
        using TestClient other = server.Connect(ConnectionProtocol.Udp);

        // The flooder goes on sending until the server closes its connection. That can come before any fixed number
        // of sends is through (the server reads while the client still sends), and a send after it finds no connection.
        int sent = 0;
        Wait.Until(
            () => !flooder.IsConnected,
            "the server to close the flooder's connection",
            step: () =>
            {
                try
                {
                    for (int i = 0; i < 50; i++)
                    {
                        flooder.Send(Echo(sent), reliable: false);
                        sent++;
                    }
                }
                catch (InvalidOperationException) when (!flooder.IsConnected)
                {
                }
            });

        Assert.True(sent > LIMITS.RequestsPerSecond * LIMITS.DisconnectFactor, "closed after " + sent + " requests");
        Wait.Until(() => peer.CutOff && server.Lobby.Peers.All(p => p.PeerId != peer.PeerId), "the flooder disconnected");
        byte id = other.Send(Echo(5));
        Assert.Equal(5, other.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).Number.Value);
        Assert.True(server.Log.Contains("requests in a second: disconnected"));
    }

    [Fact]
    public void One_peer_filling_its_queue_on_a_busy_context_does_not_drop_the_requests_of_another()
    {
        using var server = new TestServer(limits: LIMITS);
        server.Log.Expect("dropped");
        using TestClient flooder = server.Connect(ConnectionProtocol.Udp);
        ClientPeer peer = server.NewestLobbyPeer();
        using TestClient other = server.Connect(ConnectionProtocol.Udp);
        using TestClient mover = server.Connect(ConnectionProtocol.Udp);

        // The lobby's fiber is held while the mover leaves it, so everything sent meanwhile waits in its queue.
        using var release = new ManualResetEventSlim();
        server.Lobby.LeaveHook = _ => release.Wait(Wait.LIMIT);
        mover.Send(new MoveRequest());
        Wait.Until(() => server.Lobby.PeersAmount == 2, "the lobby held in the mover's leave");

        for (int i = 0; i < 90; i++)
        {
            flooder.Send(Echo(i));
        }

        for (int i = 1; i <= 10; i++)
        {
            other.Send(Echo(1000 + i));
        }

        Wait.Until(() => peer.DroppedRequests == 90 - LIMITS.QueuedRequests, "the flooder's requests past its queue dropped");
        server.Lobby.LeaveHook = null;
        release.Set();
        Wait.Until(() => server.Lobby.HandledRequests.Count(h => h.Number > 1000) == 10, "every request of the other peer");
        Wait.Until(() => server.Lobby.HandledRequests.Count(h => h.Number < 1000) == LIMITS.QueuedRequests, "the flooder's queued requests");
        Assert.Equal(0, peer.QueuedRequests);
    }

    [Fact]
    public void One_address_holds_at_most_its_share_of_connections_over_both_transports()
    {
        using var server = new TestServer(maxConnectionsPerAddress: 3);
        server.Log.Expect("refused: its address holds 3 connections");
        using TestClient udp1 = server.Connect(ConnectionProtocol.Udp);
        using TestClient udp2 = server.Connect(ConnectionProtocol.Udp);
        TestClient ws = server.Connect(ConnectionProtocol.Tcp);

        using (UdpTestClient refused = UdpTestClient.Connect(server.UdpPort, expectSuccess: false))
        {
            Assert.False(refused.IsConnected);
        }

        Assert.ThrowsAny<Exception>(() => WebSocketTestClient.Connect(server.WebSocketPort).Dispose());

        // A slot given back is free again.
        ws.Dispose();
        Wait.Until(() => server.Lobby.PeersAmount == 2, "the WebSocket peer gone");
        Wait.Until(() => TryConnect(server), "a connection in the freed slot", limitMs: 10_000);
    }

    [Fact]
    public void A_full_address_refuses_its_next_client_while_clients_of_other_addresses_still_connect()
    {
        using var server = new TestServer(maxConnectionsPerAddress: 2);
        server.Log.Expect("Connection from 127.0.0.2:");
        var clients = new List<ClientEngine>();
        try
        {
            foreach ((string address, bool admitted) in new[] { ("127.0.0.2", true), ("127.0.0.2", true), ("127.0.0.2", false), ("127.0.0.3", true) })
            {
                var client = new ClientEngine();
                clients.Add(client);
                client.Init(ClientTestFactory.Create());
                var config = new ConnectionConfig("127.0.0.1", server.UdpPort, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey)
                {
                    LocalAddress = IPAddress.Parse(address),
                };
                Assert.True(client.StartConnect(config));
                Wait.Until(() => client.CurrentStatus != ClientEngine.Status.ConnectionInProcess, "the answer to the client from " + address, client.Update);
                Assert.Equal(admitted ? ClientEngine.Status.Connected : ClientEngine.Status.Disconnected, client.CurrentStatus);
            }

            Wait.Until(() => server.Lobby.PeersAmount == 3, "the three admitted clients in the lobby");
        }
        finally
        {
            clients.ForEach(c => c.CloseConnection());
        }
    }

    private static bool TryConnect(TestServer server)
    {
        try
        {
            using TestClient again = UdpTestClient.Connect(server.UdpPort, expectSuccess: false);
            return again.IsConnected;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static byte _temporaryId;

    private static EchoRequest Echo(int number)
    {
        var request = new EchoRequest { TemporaryIdentifier = ++_temporaryId };
        request.Number.Value = number;
        return request;
    }
}
