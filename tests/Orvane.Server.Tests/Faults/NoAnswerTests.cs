using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Orvane.Network;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Players;
using Quenk.Network.GameServer;

namespace Orvane.Server.Tests.Faults;

/// <summary>A server that never answers the connection: a player that does not reconnect fails, rather than wait out the run.</summary>
public sealed class NoAnswerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_whose_connection_is_never_answered_fails_with_the_reason(bool transportOnUpdate)
    {
        // A bound socket that reads nothing: the datagrams arrive and are never answered, as from a hung server.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        var player = new SimulatedPlayer(0, ProtocolCatalogue.Register(new NetworkOperationFactory()), "na", (Action<string>?)null, 1, 20_000)
        {
            StartAt = Stopwatch.GetTimestamp(),
            TransportOnUpdate = transportOnUpdate,
            LocalAddress = transportOnUpdate ? IPAddress.Loopback : null,
        };

        try
        {
            // The transport gives up after its own attempts (a few seconds); the limit only keeps a hang from holding the suite.
            Assert.True(
                Poll.Until(() => player.Current == SimulatedPlayer.Stage.Failed, TimeSpan.FromSeconds(60), () => player.Pump(port)),
                "still " + player.Current);
            Assert.Equal("connection not made", player.FailReason);
        }
        finally
        {
            player.Close();
        }
    }
}
