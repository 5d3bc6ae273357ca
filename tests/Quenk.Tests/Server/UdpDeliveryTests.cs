using LiteNetLib;
using Quenk.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

/// <summary>
/// What a client on the transport's multi-channel manager (the one the game's client runs) sees of the server's
/// datagrams: each operation's reliability and order arrive as the delivery method it asked for, on channel 0.
/// </summary>
public class UdpDeliveryTests
{
    [Theory]
    [InlineData(true, true, DeliveryMethod.ReliableOrdered)]
    [InlineData(true, false, DeliveryMethod.ReliableUnordered)]
    [InlineData(false, true, DeliveryMethod.Sequenced)]
    [InlineData(false, false, DeliveryMethod.Unreliable)]
    public void An_event_reaches_the_client_with_the_delivery_it_asked_for_on_channel_0(bool reliable, bool ordered, DeliveryMethod expected)
    {
        using var server = new TestServer();
        using var client = (UdpTestClient)server.Connect(ConnectionProtocol.Udp);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the peer in the lobby");

        // Unreliable datagrams may be lost even on loopback: a few go out, one arriving is enough.
        for (int i = 1; i <= 3; i++)
        {
            server.Lobby.SendToAll(DeliveredEvent.With(i, reliable, ordered));
        }

        Assert.NotNull(client.WaitFor(e => e.Code == ServerCodes.DELIVERED_EVENT));
        Assert.Contains(((byte)0, expected), client.Deliveries);
        Assert.All(client.Deliveries, d => Assert.Equal((byte)0, d.Channel));
    }

    [Fact]
    public void A_sequenced_datagram_crosses_the_wire_once_each_way_and_is_not_acknowledged()
    {
        using var server = new TestServer();
        using var client = (UdpTestClient)server.Connect(ConnectionProtocol.Udp);
        Wait.Until(() => server.Lobby.PeersAmount == 1, "the peer in the lobby");

        // Sequenced datagrams may be lost even on loopback: a few go out each way, one arriving is enough.
        for (byte id = 1; id <= 3; id++)
        {
            var request = new EchoRequest { TemporaryIdentifier = id };
            request.Number.Value = id;
            client.SendRaw(TestClient.Encrypt(client.Frame(request)), DeliveryMethod.Sequenced);
            server.Lobby.SendToAll(DeliveredEvent.With(id, reliable: false, ordered: true));
        }

        Assert.NotNull(client.WaitFor(e => e.Code == ServerCodes.ECHO));
        Assert.NotNull(client.WaitFor(e => e.Code == ServerCodes.DELIVERED_EVENT));

        // The transport resends what it keeps every few tens of milliseconds and pings once a second: by the second
        // ping after them, a sequenced datagram kept for resending would have gone out again many times.
        int pings = client.Tap.Pings;
        Wait.Until(() => client.Tap.Pings >= pings + 2, "two more pings of the server");
        var sequenced = client.Tap.Channeled.Where(p => p.Channel == (byte)DeliveryMethod.Sequenced).ToList();
        Assert.NotEmpty(sequenced);
        Assert.DoesNotContain(sequenced, p => p.Ack);
        Assert.Equal(sequenced.Distinct(), sequenced);
    }
}
