/*
 * Checks the daily tournament: the reset after midnight that queues rewards for the best scores
 * and clears them, and the paying of those rewards. Most tests load a manager without its timer,
 * give new players scores straight in the database, move a ManualClock and call Check themselves.
 * The reset ends after Check returns, so they wait for the cleared callback, the start date or an
 * answer count before reading results. Rewards are then compared in two places, the queue table
 * and the manager's own answer.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Tests.Meta.Db;

public class DailyTournamentTests : IClassFixture<MetaDb>
{
    private readonly MetaDb _db;

    /// <summary>
    /// The test framework builds the class anew for each test while the fixture's database lives
    /// on. Scores or queued rewards left by an earlier test would change the places and the row
    /// counts, which cover all players.
    /// </summary>
    public DailyTournamentTests(MetaDb db)
    {
        _db = db;
        _db.Execute("UPDATE Tournament SET SCORE = 0;");
        _db.Execute("DELETE FROM TOURNAMENT_REWARD_QUEUE;");
    }

    [Fact]
    public void The_reset_after_midnight_rewards_the_best_places_and_clears_every_score()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 7, 1, 10, 0, 0)));
        int cleared = 0;
        DailyTournamentManager tournament = Loaded(clock, () => Interlocked.Increment(ref cleared));
        // The scores 9, 7, 7 and 0 should earn 1000, then 700 and 500 in either order, and
        // nothing, since a score of zero takes no place.
        long[] ids = { Scored(9), Scored(7), Scored(7), Scored(0) };

        At(clock, new DateTime(2026, 7, 1, 23, 59, 30));
        tournament.Check();
        Assert.Equal(0, QueueRows());

        At(clock, new DateTime(2026, 7, 2, 0, 0, 30));
        tournament.Check();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref cleared) == 1, TimeSpan.FromSeconds(10)), "no reset after midnight");

        // The two sevens tie: the database's order decides which takes second place.
        Assert.Equal((1000L, 0L), (Queued(ids[0]), Queued(ids[3])));
        Assert.Equal(new long[] { 500, 700 }, new[] { Queued(ids[1]), Queued(ids[2]) }.Order());
        Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM Tournament WHERE SCORE > 0;"));
        // The reset clears SCORE, while SAVED_SCORE must still hold the 9.
        Assert.Equal(9, _db.ReadLong("SELECT SAVED_SCORE FROM Tournament WHERE ID = @id;", ("id", ids[0])));
        Assert.Equal(new DateTime(2026, 7, 2), tournament.StartDateTime);
        // For each player the manager must report the queued sum, or no reward where the queue
        // holds nothing. Reward shows the latter as -1, so a sum of 0 is turned into -1 first.
        Assert.Equal(ids.Select(id => Queued(id) == 0 ? -1 : (int)Queued(id)), ids.Select(id => Reward(tournament, id)));
    }

    [Fact]
    public void Resets_keep_to_midnight_and_a_day_without_scores_queues_nothing()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 8, 1, 23, 0, 0)));
        int cleared = 0;
        DailyTournamentManager tournament = Loaded(clock, () => Interlocked.Increment(ref cleared));

        // Each round has one scoring player, who takes first place. Day 2 brings the first reset,
        // so the count of resets is the day less one.
        for (int day = 2; day <= 4; day++)
        {
            long id = Scored(day);
            At(clock, new DateTime(2026, 8, day, 0, 0, 5));
            tournament.Check();
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref cleared) == day - 1, TimeSpan.FromSeconds(10)), "the reset of day " + day + " came late");
            Assert.Equal(1000, Queued(id));
            // At 00:00:05, 86,395,000 ms remain until midnight, and the expected value has 1,000
            // ms on top. It is the same each day only if the days start at midnight and not at the
            // check.
            Assert.Equal(86396000, tournament.GetTimeToResetInMS());
        }

        At(clock, new DateTime(2026, 8, 5, 0, 0, 5));
        tournament.Check();
        // The day moves on even when nobody scored, so the start date is the thing to wait for.
        // The queue keeps its three rows from the days before.
        Assert.True(SpinWait.SpinUntil(() => tournament.StartDateTime == new DateTime(2026, 8, 5), TimeSpan.FromSeconds(10)));
        Assert.Equal(3, QueueRows());
    }

    [Fact]
    public void A_slow_reset_is_never_started_twice()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 9, 1, 8, 0, 0)));
        int cleared = 0;
        DailyTournamentManager tournament = Loaded(clock, () => Interlocked.Increment(ref cleared));
        long id = Scored(12);
        At(clock, new DateTime(2026, 9, 2, 0, 0, 1));

        // While the lock holds the first reset, two later checks find the day still unfinished and
        // must not start another.
        using (var slow = new RowLock(_db, "Tournament"))
        {
            tournament.Check();
            slow.WaitUntilBlocked("FROM Tournament WHERE SCORE > 0");
            clock.Advance(30000);
            tournament.Check();
            clock.Advance(30000);
            tournament.Check();
            Assert.Equal(1, slow.Waiting("FROM Tournament WHERE SCORE > 0"));
        }

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref cleared) == 1, TimeSpan.FromSeconds(10)));
        // A further check on the same day must add no second reward for a score already paid out.
        tournament.Check();
        Assert.Equal((1, 1000), (QueueRows(), Queued(id)));
    }

    [Fact]
    public void A_reset_whose_answer_was_lost_is_not_run_a_second_time_that_day()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 11, 1, 9, 0, 0)));
        var database = new LosingDatabase(_db.Database);
        var tournament = new DailyTournamentManager(database, null, new DayClock(clock));
        var loaded = Outcome.New();
        // Loading gives the first answer of the wrapped database, so the reset below is the
        // second.
        tournament.Load(startTimer: false, loaded.Success());
        loaded.Wait();
        long best = Scored(9);
        At(clock, new DateTime(2026, 11, 2, 0, 0, 10));

        // The reset commits, but its answer is lost; a player then wins before the next check.
        database.LoseNextAnswer = true;
        long late;
        using (LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            tournament.Check();
            Assert.True(database.WaitForAnswers(2), "the reset was not answered");
            Assert.True(log.Contains("answer to the commit was lost"));
            late = _db.NewPlayer(0, 0);
            // This goes through the fixture and not the wrapper, so it adds no answer. The score
            // arrives after the reset has committed, and a repeated reset would clear it and
            // reward it a day early.
            _db.Execute("UPDATE Tournament SET SCORE = 4 WHERE ID = @id;", ("id", late));
        }

        // The manager was told of a failure, so it has to stay on the old day until a check finds
        // out what happened.
        Assert.Equal(new DateTime(2026, 11, 1), tournament.StartDateTime);

        // The next check of that day finds the day's reset landed: the day moves on and its rewards are read back.
        clock.Advance(DailyTournamentManager.CHECK_DELAY_MS);
        tournament.Check();
        Assert.True(database.WaitForAnswers(4), "the second check and the read back were not answered");
        Assert.Equal(new DateTime(2026, 11, 2), tournament.StartDateTime);
        Assert.Equal(1000, Reward(tournament, best));
        Assert.Equal((1, 1000L, 0L), (QueueRows(), Queued(best), Queued(late)));
        Assert.Equal(4, _db.ReadLong("SELECT SCORE FROM Tournament WHERE ID = @id;", ("id", late)));

        // The next day has a reset of its own.
        At(clock, new DateTime(2026, 11, 3, 0, 0, 10));
        tournament.Check();
        Assert.True(database.WaitForAnswers(5), "the next day's reset was not answered");
        // The late score of 4 survived and wins the reset of 3 November. The first winner's reward
        // has not been paid, so the queue now holds two rows.
        Assert.Equal((2, 1000L), (QueueRows(), Queued(late)));
    }

    [Fact]
    public void Rewards_queued_on_two_days_survive_a_restart_and_are_paid_as_one_sum()
    {
        var player = new LedgerPlayer(_db, 0, 0);
        // The rows are there before the manager is loaded, as after a restart, so it can learn of
        // them only by reading the queue. It must add them up to 1250.
        _db.Execute("INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@id, 1000), (@id, 250);", ("id", player.Id));
        DailyTournamentManager tournament = Loaded(new ManualClock(), null);
        var paid = new Outcome<int>();

        Assert.Equal(1250, Reward(tournament, player.Id));
        tournament.PayReward(player.Id, player.Wallet, paid.SuccessWith(), paid.Fail(-1));

        Assert.Equal(("success", 1250), paid.Wait());
        // The payment may be reported before the wallet has finished writing, and the stored
        // balance is right only after that.
        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(10)));
        Assert.Equal((1250, 1250), (player.Wallet.GetBalance(MoneyType.Hard), _db.StoredBalance(player.Id, MoneyType.Hard)));
        Assert.Equal(-1, Reward(tournament, player.Id));
        Assert.Equal(0, QueueRows());
    }

    [Fact]
    public void Removing_a_player_without_rewards_deletes_nobodys_rows()
    {
        long other = Scored(0);
        _db.Execute("INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@id, 100);", ("id", other));
        DailyTournamentManager tournament = Loaded(new ManualClock(), null);

        // The ID belongs to no scored player here, so the removal must leave the other player's
        // queued 100 alone, both in the manager and in the table.
        tournament.RemovePlayerFromReward(other + 1000);

        Assert.Equal(100, Reward(tournament, other));
        Assert.Equal(1, QueueRows());
    }

    [Fact]
    public void Without_its_reward_queue_the_tournament_never_resets()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 10, 1, 8, 0, 0)));
        var tournament = new DailyTournamentManager(new MetaDatabase(() => "Server=127.0.0.1;Port=1;User ID=x;Password=y;Connection Timeout=2;"), null, new DayClock(clock));
        var done = Outcome.New();
        using LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed");

        tournament.Load(startTimer: false, done.Success());
        Assert.True(SpinWait.SpinUntil(() => log.Contains("[DAILY_TOURNAMENT] Reward queue not loaded"), TimeSpan.FromSeconds(10)));
        // Two days pass, so a reset would be due. The manager must hold back because it does not
        // know which rewards are already queued.
        clock.Advance(2L * 24 * 3600 * 1000);
        tournament.Check();

        Assert.Equal(new DateTime(2026, 10, 1), tournament.StartDateTime);
        // The success callback must not run when loading failed.
        Assert.Equal(0, done.Calls);
        Assert.Single(log.Lines, l => l.Level == Log.Level.Error);
    }

    /// <summary>
    /// Waits for the load to finish before handing the manager over, since a manager without its
    /// reward queue does not reset. The timer stays off so that only the test's own calls to Check
    /// can start a reset.
    /// </summary>
    private DailyTournamentManager Loaded(ManualClock clock, Action? onScoresCleared)
    {
        var tournament = new DailyTournamentManager(_db.Database, onScoresCleared, new DayClock(clock));
        var loaded = Outcome.New();
        tournament.Load(startTimer: false, loaded.Success());
        loaded.Wait();
        return tournament;
    }

    private long Scored(int score)
    {
        long id = _db.NewPlayer(0, 0);
        // Only updates, so it relies on NewPlayer having created the player's Tournament row.
        _db.Execute("UPDATE Tournament SET SCORE = @s, SAVED_SCORE = @s WHERE ID = @id;", ("s", score), ("id", id));
        return id;
    }

    /// <summary>
    /// Returns the sum the manager reports, or -1 if it reports none. The result is read straight
    /// after the call, so the callback has to run before IsPlayerHaveReward returns.
    /// </summary>
    private static int Reward(DailyTournamentManager tournament, long id)
    {
        int found = -1;
        tournament.IsPlayerHaveReward(id, sum => found = sum, null);
        return found;
    }

    private static void At(ManualClock clock, DateTime local) => clock.Set(DailyClockTests.LocalMs(local));

    /// <summary>
    /// SUM over no rows is NULL, which COALESCE turns into 0 for a player with nothing queued.
    /// </summary>
    private long Queued(long id) => _db.ReadLong("SELECT COALESCE(SUM(VALUE), 0) FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @id;", ("id", id));

    private long QueueRows() => _db.ReadLong("SELECT COUNT(*) FROM TOURNAMENT_REWARD_QUEUE;");
}
