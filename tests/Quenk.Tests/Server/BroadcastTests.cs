/*
 * Checks how events sent to a whole context, and to single peers, reach the connected clients.
 * Each test starts its own server, connects clients and sends through the lobby or a peer, then
 * compares the texts, operation numbers or raw bytes that arrived. Joining runs apart from the
 * test's thread, so tests that count members wait for the lobby to hold them before they
 * broadcast. Counted and TextOf build and read the events by their text.
 */
using Quenk.Network;
using Quenk.Server;
using Quenk.Server.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

public class BroadcastTests
{
    [Fact]
    public void An_event_to_many_peers_is_encoded_once_and_every_peer_gets_the_same_bytes()
    {
        using var server = new TestServer();
        var clients = new List<TestClient>();
        for (int i = 0; i < 3; i++)
        {
            clients.Add(server.Connect(ConnectionProtocol.Udp));
        }

        clients.Add(server.Connect(ConnectionProtocol.Tcp));
        clients.Add(server.Connect(ConnectionProtocol.Tcp));
        // A broadcast made before all five are members would leave a client waiting for an event
        // it was not sent.
        Wait.Until(() => server.Lobby.PeersAmount == 5, "five peers");

        var networkEvent = new CountedEvent();
        networkEvent.Text.Value = "to all";
        server.Lobby.SendToAll(networkEvent);

        var received = new List<byte[]>();
        foreach (TestClient client in clients)
        {
            ReceivedEnvelope? envelope = client.WaitFor(e => e.Code == ServerCodes.COUNTED_EVENT);
            Assert.NotNull(envelope);
            Assert.Equal("to all", ((CountedEvent)envelope!.Operation!).Text.Value);
            Assert.Equal(1, envelope.Operation!.OperationIndex);
            received.Add(envelope.Bytes);
        }

        // One write for five peers; encoding per peer would count five. The sent object keeps
        // index 0, because the numbers seen by the clients are not written back to it.
        Assert.Equal(1, networkEvent.Counter.Writes);
        Assert.Equal(0, networkEvent.OperationIndex);
        // The bytes can be compared whole because this is operation 1 for all five peers: five hex
        // strings collapse to one.
        Assert.Single(received.Select(Convert.ToHexString).Distinct());
        clients.ForEach(c => c.Dispose());
    }

    [Fact]
    public void A_broadcast_goes_to_the_members_of_the_moment_not_to_a_peer_that_left_and_to_one_that_joined()
    {
        using var server = new TestServer();
        using TestClient stays = server.Connect(ConnectionProtocol.Udp);
        using TestClient leaves = server.Connect(ConnectionProtocol.Udp);
        Wait.Until(() => server.Lobby.PeersAmount == 2, "two peers");
        IClientPeer left = server.NewestLobbyPeer();
        // Leaving takes the peer out of the lobby but keeps its connection, so it can still be
        // sent to directly.
        server.Lobby.Leave(left, null);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the second peer out of the lobby, still connected");

        // Both sends sit in one action on the lobby's fiber, which fixes their call order; the
        // check for the missing broadcast depends on it.
        server.Lobby.Schedule(() =>
        {
            server.Lobby.SendToAll(Counted("members"));
            left.Send(Counted("to the one that left"));
        });

        // A peer's events arrive in the order they were sent, so a broadcast to it would have come first.
        Wait.Until(() => leaves.Received.Any(e => TextOf(e) == "to the one that left"), "the event sent to the peer that left");
        Assert.DoesNotContain(leaves.Received, e => TextOf(e) == "members");
        Assert.Equal("members", TextOf(stays.WaitFor(e => e.Code == ServerCodes.COUNTED_EVENT)));

        using TestClient joins = server.Connect(ConnectionProtocol.Tcp);
        Wait.Until(() => server.Lobby.PeersAmount == 2, "a new second member");
        // The membership has changed since the last broadcast, so a member list kept from then
        // would miss the new peer.
        server.Lobby.SendToAll(Counted("members"));
        Assert.Equal("members", TextOf(joins.WaitFor(e => e.Code == ServerCodes.COUNTED_EVENT)));
    }

    [Fact]
    public void Every_peer_numbers_its_own_operations_whatever_was_broadcast()
    {
        using var server = new TestServer();
        using TestClient first = server.Connect(ConnectionProtocol.Udp);
        using TestClient second = server.Connect(ConnectionProtocol.Udp);
        Wait.Until(() => server.Lobby.PeersAmount == 2, "two peers");

        // Only the first peer gets an echo response. That takes its number 1, so the broadcast
        // arrives there as 2 and at the second peer as 1.
        var echo = new EchoRequest();
        echo.Number.Value = 1;
        byte id = first.Send(echo);
        first.WaitResponse<EchoResponse>(ServerCodes.ECHO, id);

        var networkEvent = new CountedEvent();
        networkEvent.Text.Value = "x";
        server.Lobby.SendToAll(networkEvent);

        Assert.Equal(2, first.WaitFor(e => e.Code == ServerCodes.COUNTED_EVENT)!.Operation!.OperationIndex);
        Assert.Equal(1, second.WaitFor(e => e.Code == ServerCodes.COUNTED_EVENT)!.Operation!.OperationIndex);
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Broadcasts_and_sends_to_one_peer_from_one_fiber_arrive_in_call_order(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);
        IClientPeer peer = server.NewestLobbyPeer();

        server.Lobby.Schedule(() =>
        {
            for (int i = 1; i <= 30; i++)
            {
                var networkEvent = new CountedEvent();
                networkEvent.Text.Value = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Mixes the two routes: 1 and 2 are broadcast, 3 goes straight to the peer, and so
                // on, which makes twenty broadcasts and ten direct sends.
                if (i % 3 == 0)
                {
                    peer.Send(networkEvent);
                }
                else
                {
                    server.Lobby.SendToAll(networkEvent);
                }
            }
        });

        Wait.Until(() => client.Received.Count(e => e.Code == ServerCodes.COUNTED_EVENT) == 30, "thirty events");
        ReceivedEnvelope[] events = client.Received.Where(e => e.Code == ServerCodes.COUNTED_EVENT).ToArray();
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            events.Select(e => ((CountedEvent)e.Operation!).Text.Value));
        // Numbers 1 to 30 without a gap show that both routes draw on the same count of the peer.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => (short)i), events.Select(e => e.Operation!.OperationIndex));
    }

    private static CountedEvent Counted(string text)
    {
        var networkEvent = new CountedEvent();
        networkEvent.Text.Value = text;
        return networkEvent;
    }

    /// <summary>
    /// Null for a missing envelope or another code. The code is tested before the cast, so a scan
    /// may run over everything a client received.
    /// </summary>
    private static string? TextOf(ReceivedEnvelope? envelope) =>
        envelope?.Code == ServerCodes.COUNTED_EVENT ? ((CountedEvent)envelope.Operation!).Text.Value : null;
}
