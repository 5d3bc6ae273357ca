using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Orvane.Tests.Players;

namespace Orvane.Server.Tests.Faults;

/// <summary>Whole matches played through a relay that drops 5% of the datagrams each way and delays the rest by 50 ms.</summary>
public sealed class LossyNetworkTests : IClassFixture<LossyNetworkTests.Fixture>
{
    private readonly Fixture _fixture;

    public LossyNetworkTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void Matches_end_and_every_player_keeps_receiving_snapshots_and_round_over_through_loss_and_delay()
    {
        using var content = new MatchContent(stageMs: 1500, roomSize: 2, bots: true);
        using var server = new InProcessServer(_fixture.Database.Settings, content.Root);
        using var relay = new UdpRelay(server.UdpPort, loss: 0.05, delayMs: 50, seed: 18);
        using var crowd = new PlayerCrowd(10, _fixture.Database, relay.Port, matches: 2, reconnect: false);

        Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(90)), crowd.Summary());
        Assert.All(crowd.Players, p => Assert.Equal(SimulatedPlayer.Stage.Done, p.Current));
        Assert.All(crowd.Players, p => Assert.Equal(2, p.MatchesPlayed));
        Assert.True(relay.Dropped > 0, "the relay dropped nothing");

        // A round of two 1.5 s stages after a 3 s counter is some 180 ticks. Snapshots travel reliable and in order, so
        // each one lost holds the next ones back until it is sent again: they all arrive, some in bursts after a stall.
        Assert.All(crowd.Players, p => Assert.True(p.Snapshots > 2 * 150, "snapshots " + p.Snapshots));
        List<double> intervals = crowd.Players.SelectMany(p => p.SnapshotIntervalsMs).Order().ToList();
        double p99 = intervals[(int)(intervals.Count * 0.99)];
        Assert.True(p99 < 1000, "snapshot interval p99 " + p99 + " ms");

        Assert.True(crowd.WaitUntil(() => Ledger.Check(_fixture.Database, crowd.Players).Agrees, PlayerCrowd.HANG_LIMIT), Ledger.Check(_fixture.Database, crowd.Players).ToString());

        // Nothing failed on the server's side: every player holds exactly what the rules gave it.
        Ledger ledger = Ledger.Check(_fixture.Database, crowd.Players);
        Assert.True(ledger.ShortOfRules == 0, ledger + " " + string.Join("; ", ledger.Shortfalls));
    }

    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("lossy");

        public void Dispose() => Database.Dispose();
    }
}
