using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Orvane.Tests.Players;
using Quenk.Server.Network;

namespace Orvane.Server.Tests.Faults;

/// <summary>Every client loses its connection at the same moment and comes back at once.</summary>
public sealed class ReconnectStormTests : IClassFixture<ReconnectStormTests.Fixture>
{
    private const int PLAYERS = 40;
    private readonly Fixture _fixture;

    public ReconnectStormTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void Forty_players_dropped_at_once_come_back_together_see_the_balances_they_were_told_and_play_on()
    {
        using var content = new MatchContent(stageMs: 1500, roomSize: 2, bots: true);
        using var server = new InProcessServer(_fixture.Database.Settings, content.Root);
        var matchmaker = server.Application.LobbyContext!.Matchmaker;
        using var crowd = new PlayerCrowd(PLAYERS, _fixture.Database, server.UdpPort, matches: 1, reconnect: true, startPerSecond: 20);
        Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(90)), crowd.Summary());

        // All at the same moment: every connection goes, every client connects, authorizes and logs in again at once.
        crowd.ForEach(p => p.Rejoin(1));

        Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(90)), crowd.Summary());
        Assert.All(crowd.Players, p => Assert.Equal((SimulatedPlayer.Stage.Done, 1, 2), (p.Current, p.Drops, p.MatchesPlayed)));
        Assert.All(crowd.Players, p => Assert.Equal(p.SoftAcrossDrops[0].Before, p.SoftAcrossDrops[0].After));

        // Every room ended; one actor per connected client is left, the dropped sessions' are gone.
        Assert.True(crowd.WaitUntil(() => matchmaker.RoomsCount == 0 && BaseThreadPool.CountRegistered(nameof(Room.RoomContext)) == 0, PlayerCrowd.HANG_LIMIT), "rooms left: " + matchmaker.RoomsCount);
        Assert.True(crowd.WaitUntil(() => ActorStorage.Instance.Count == PLAYERS, PlayerCrowd.HANG_LIMIT), "actors: " + ActorStorage.Instance.Count);
        Assert.True(crowd.WaitUntil(() => Ledger.Check(_fixture.Database, crowd.Players).Agrees, PlayerCrowd.HANG_LIMIT), Ledger.Check(_fixture.Database, crowd.Players).ToString());

        // Nothing failed on the server's side: every player holds exactly what the rules gave it.
        Ledger ledger = Ledger.Check(_fixture.Database, crowd.Players);
        Assert.True(ledger.ShortOfRules == 0, ledger + " " + string.Join("; ", ledger.Shortfalls));
    }

    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("storm");

        public void Dispose() => Database.Dispose();
    }
}
