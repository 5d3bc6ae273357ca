using Orvane.Server.Tests.Support;
using Orvane.Tests.Players;
using Quenk;

namespace Orvane.Server.Tests.Faults;

/// <summary>The database stalls (SIGSTOP) for longer than the server's time-outs while players log in, queue and play.</summary>
public sealed class DatabasePauseTests : IClassFixture<OwnDatabaseInstance>
{
    private readonly OwnDatabaseInstance _instance;

    public DatabasePauseTests(OwnDatabaseInstance instance)
    {
        _instance = instance;
    }

    [Fact]
    public void Players_ride_out_a_paused_database_finish_their_matches_and_the_books_agree_with_what_they_were_told()
    {
        using var content = new MatchContent(stageMs: 1500, roomSize: 2, bots: true);

        // Statements under way or started during the pause fail on the 2 s time-outs: those outage lines are expected.
        using LogCapture log = LogCapture.Begin().Expect(", msg: database ");
        // The session reset on taking a connection is on here: it meets the pause before a statement reaches the
        // database, so a bet started then certainly stored nothing and takes the refusal path. (Without the reset,
        // the server's default, a stalled bet reaches the database, lands when it resumes and is kept.)
        using var server = new InProcessServer(_instance.Database.Settings.WithTimeouts(2, 2).WithSessionReset(true), content.Root);
        using var crowd = new PlayerCrowd(24, _instance.Database, server.UdpPort, matches: 3, reconnect: true);
        using var refused = new ManualResetEventSlim();
        crowd.ForEach(p =>
        {
            p.RoomRefused = refused.Set;
            if (p.RoomRefusals.Count > 0)
            {
                refused.Set();
            }
        });
        Assert.True(crowd.WaitUntil(() => crowd.Players.Count(p => p.MatchesPlayed >= 1) >= 6, TimeSpan.FromSeconds(60)), crowd.Summary());

        // The pause lasts until a bet has met it (5 s at least): on a loaded machine every player may still be in a
        // match for the first seconds of it, and a pause that no bet meets tests nothing.
        _instance.Database.Pause(TimeSpan.FromSeconds(5), refused.WaitHandle, TimeSpan.FromSeconds(60));

        Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(120)), crowd.Summary());
        Assert.All(crowd.Players, p => Assert.Equal(SimulatedPlayer.Stage.Done, p.Current));
        Assert.True(log.Count(Log.Level.Error) > 0, "the pause failed no statement: it tested nothing");

        // A bet the stalled database could not take is answered "no room now", never "not enough money" to a player who has it.
        Assert.Contains(crowd.Players, p => p.RoomRefusals.Count > 0);
        Assert.All(crowd.Players, p => Assert.DoesNotContain(Orvane.Network.Lobby.PlayerRoomFoundEvent.ResultVariants.NotEnoughMoney, p.RoomRefusals));

        // Prizes and refunds that met the stalled database are made again, on a timer that backs off, until they land
        // or run out of tries (an error line): the books come right, however late a loaded machine lets the last try
        // run, or a credit is given up. Until then this waits; its limit only stops a hang.
        crowd.WaitUntil(() => Ledger.Check(_instance.Database, crowd.Players).ShortOfRules == 0 || log.Contains("is given up"), PlayerCrowd.HANG_LIMIT);
        Ledger books = Ledger.Check(_instance.Database, crowd.Players);
        Assert.True(books.ShortOfRules == 0, books + " " + string.Join("; ", books.Shortfalls));

        // The last balances sent may still be on their way to their clients.
        Assert.True(crowd.WaitUntil(() => Ledger.Check(_instance.Database, crowd.Players).Agrees, PlayerCrowd.HANG_LIMIT), Ledger.Check(_instance.Database, crowd.Players).ToString());
    }
}
