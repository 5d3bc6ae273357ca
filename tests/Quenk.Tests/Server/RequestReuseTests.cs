using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

/// <summary>
/// A peer's requests of a streamed kind are decoded into the object its request before used, and those of another
/// reusable kind into one a request of any peer left, once that one was handled: never while a handler still reads it
/// or it waits on the fiber's queue.
/// </summary>
public class RequestReuseTests
{
    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Requests_decoded_while_one_is_handled_keep_their_own_values_and_order(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);
        ClientPeer peer = server.NewestLobbyPeer();
        using var gate = new ManualResetEventSlim(false);
        server.Lobby.ReusedGate = gate;

        // The first request holds the fiber in its handler; the others arrive one datagram each and wait behind it.
        for (int i = 1; i <= 20; i++)
        {
            client.Send(Reused(i));
        }

        // Nineteen queued with the first in its handler: all twenty decoded before any was handled. (Nineteen queued
        // alone may be the first nineteen with none taken yet, and the last then decoded after the first went back.)
        Wait.Until(() => server.Lobby.HeldAtGate == 1 && peer.QueuedRequests == 19, "nineteen requests queued behind the held one");
        gate.Set();
        Wait.Until(() => server.Lobby.Reused.Count == 20, "every request handled");

        var handled = server.Lobby.Reused.ToArray();
        Assert.Equal(Enumerable.Range(1, 20), handled.Select(h => h.Number));
        Assert.All(handled, h => Assert.Equal((short)-h.Number, h.Extra));

        // Twenty requests queued at once took twenty objects: none was decoded into one still waiting.
        Assert.Equal(20, handled.Select(h => h.Identity).Distinct().Count());
    }

    [Fact]
    public void A_request_sent_after_the_one_before_was_handled_comes_in_the_same_object()
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        ClientPeer peer = server.NewestLobbyPeer();
        for (int i = 1; i <= 5; i++)
        {
            client.Send(Reused(i));
            int count = i;
            Wait.Until(() => server.Lobby.Reused.Count == count, "request " + i + " handled");

            // The handler records before its request goes back: sent before that, the next would need a new object.
            Wait.Until(() => peer.KeptRequests == 1, "request " + i + " kept");
        }

        var handled = server.Lobby.Reused.ToArray();
        Assert.Equal(Enumerable.Range(1, 5), handled.Select(h => h.Number));
        Assert.Single(handled.Skip(1).Select(h => h.Identity).Distinct());
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void A_burst_after_a_burst_comes_in_the_objects_the_first_one_left(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);
        ClientPeer peer = server.NewestLobbyPeer();
        int[] first = Burst(server, client, peer, from: 1);
        int[] second = Burst(server, client, peer, from: 5);

        var handled = server.Lobby.Reused.ToArray();
        Assert.Equal(Enumerable.Range(1, 8), handled.Select(h => h.Number));
        Assert.All(handled, h => Assert.Equal((short)-h.Number, h.Extra));

        // Each request of the second burst, queued together like those of the first, took one of their objects, and
        // no two took the same.
        Assert.Equal(4, first.Distinct().Count());
        Assert.Equal(first.Order(), second.Order());
    }

    [Theory]
    [InlineData(ConnectionProtocol.Udp)]
    [InlineData(ConnectionProtocol.Tcp)]
    public void Requests_kept_by_the_decoder_go_out_once_each_in_one_datagram_and_behind_a_held_fiber(ConnectionProtocol protocol)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(protocol);
        ClientPeer peer = server.NewestLobbyPeer();

        // Four, two of them in one datagram, three queued behind the first held in its handler, each in its own object;
        // handled, they leave the four with the decoder, and the next four like them come in those.
        int[] first = SharedBurst(server, client, peer, from: 1);
        Assert.Equal(Enumerable.Range(1, 4), server.Lobby.Reused.Select(h => h.Number));
        Assert.All(server.Lobby.Reused, h => Assert.Equal((short)-h.Number, h.Extra));
        Assert.Equal(4, first.Distinct().Count());
        Wait.Until(() => server.Factory.OperationFactory.KeptRequests(ServerCodes.SHARED) == 4, "the first four kept");

        int[] second = SharedBurst(server, client, peer, from: 5);
        var handled = server.Lobby.Reused.ToArray();
        Assert.Equal(Enumerable.Range(1, 8), handled.Select(h => h.Number));
        Assert.All(handled, h => Assert.Equal((short)-h.Number, h.Extra));
        Assert.Equal(first.Order(), second.Order());
    }

    [Fact]
    public void A_request_one_peer_left_carries_the_next_of_another_peer()
    {
        using var server = new TestServer();
        using TestClient one = server.Connect(ConnectionProtocol.Udp);
        using TestClient other = server.Connect(ConnectionProtocol.Tcp);
        NetworkOperationFactory decoder = server.Factory.OperationFactory;

        one.Send(Shared(1));
        Wait.Until(() => decoder.KeptRequests(ServerCodes.SHARED) == 1, "the first request kept");
        other.Send(Shared(2));
        Wait.Until(() => server.Lobby.Reused.Count == 2 && decoder.KeptRequests(ServerCodes.SHARED) == 1, "the second handled and kept");

        var handled = server.Lobby.Reused.ToArray();
        Assert.Equal(new[] { (1, (short)-1), (2, (short)-2) }, handled.Select(h => (h.Number, h.Extra)));
        Assert.Equal(handled[0].Identity, handled[1].Identity);
    }

    [Fact]
    public void A_reusable_request_with_an_optional_parameter_is_refused_at_registration()
    {
        var error = Assert.Throws<ArgumentException>(() => new NetworkOperationFactory().Register<OptionalReusedRequest>());
        Assert.Contains("optional", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Four requests from <paramref name="from"/> on, three of them queued behind the first, held in its handler; their objects.</summary>
    private static int[] Burst(TestServer server, TestClient client, ClientPeer peer, int from)
    {
        int before = server.Lobby.Reused.Count;
        using var gate = new ManualResetEventSlim(false);
        server.Lobby.ReusedGate = gate;
        for (int i = from; i < from + 4; i++)
        {
            client.Send(Reused(i));
        }

        Wait.Until(() => server.Lobby.HeldAtGate == 1 && peer.QueuedRequests == 3, "three requests queued behind the held one");
        gate.Set();
        Wait.Until(() => server.Lobby.Reused.Count == before + 4, "the burst handled");
        server.Lobby.ReusedGate = null;
        return server.Lobby.Reused.Skip(before).Select(h => h.Identity).ToArray();
    }

    /// <summary>
    /// Four requests from <paramref name="from"/> on: the first alone, held in its handler, then the second and third in
    /// one datagram and the fourth in another, queued behind it; their objects.
    /// </summary>
    private static int[] SharedBurst(TestServer server, TestClient client, ClientPeer peer, int from)
    {
        int before = server.Lobby.Reused.Count;
        using var gate = new ManualResetEventSlim(false);
        server.Lobby.ReusedGate = gate;
        client.Send(Shared(from));
        Wait.Until(() => server.Lobby.HeldAtGate == 1, "the first request held");
        client.SendRaw(TestClient.Encrypt(client.Frame(Shared(from + 1)).Concat(client.Frame(Shared(from + 2))).ToArray()));
        client.Send(Shared(from + 3));
        Wait.Until(() => peer.QueuedRequests == 3, "three requests queued behind the held one");
        gate.Set();
        Wait.Until(() => server.Lobby.Reused.Count == before + 4, "the burst handled");
        server.Lobby.ReusedGate = null;
        return server.Lobby.Reused.Skip(before).Select(h => h.Identity).ToArray();
    }

    private static SharedRequest Shared(int number)
    {
        var request = new SharedRequest { TemporaryIdentifier = (byte)number };
        request.Number.Value = number;
        request.Extra.Value = (short)-number;
        return request;
    }

    private static ReusedRequest Reused(int number)
    {
        var request = new ReusedRequest();
        request.Number.Value = number;
        request.Extra.Value = (short)-number;
        return request;
    }
}
