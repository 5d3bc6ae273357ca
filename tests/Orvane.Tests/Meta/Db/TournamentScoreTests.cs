/*
 * Drives TournamentScores through races, outages, a stop and a missing row, and compares what
 * reaches the Tournament table with the last score and checkpoint given to it. Write returns
 * before the score is stored, so the tests wait for a log line or for WritingCount to reach zero
 * before they read the row. Outage supplies a database that cannot be reached until End is called,
 * and a manual clock on which retries wait, so a retry comes due only when a test advances the
 * clock. Stored reads through the test's own connection, which works during an outage too.
 */
using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Tests.Meta.Db;

public class TournamentScoreTests : IClassFixture<MetaDb>
{
    /// <summary>
    /// The short connection time-out bounds how long a try can hang before it fails, which keeps
    /// the tests' waits for a failed try within their limits.
    /// </summary>
    private const string UNREACHABLE = "Server=127.0.0.1;Port=1;User ID=x;Password=y;Connection Timeout=2;";
    private readonly MetaDb _db;

    public TournamentScoreTests(MetaDb db)
    {
        _db = db;
    }

    [Fact]
    public void Racing_streak_changes_of_several_players_each_end_with_the_players_last_score_and_checkpoint_stored()
    {
        var scores = new TournamentScores(() => _db.Database);
        long[] ids = { _db.NewPlayer(0, 0), _db.NewPlayer(0, 0), _db.NewPlayer(0, 0) };
        var streaks = new WinStreakScore[ids.Length];
        var lastSaved = new int[ids.Length];
        for (int p = 0; p < ids.Length; p++)
        {
            // The lambdas need copies made inside the loop body: p is one variable shared by all
            // passes and would be 3 when they run, past the end of the arrays.
            long id = ids[p];
            int player = p;
            streaks[p] = new WinStreakScore
            {
                OnScoreIncreased = score => scores.Write(id, score),
                OnScoreResetToSavedValue = saved =>
                {
                    lastSaved[player] = saved;
                    // A fall-back stores score and checkpoint together, while the two-argument
                    // Write above leaves the stored checkpoint as it is.
                    scores.Write(id, saved, saved);
                },
            };
        }

        // Each player's results come from its own room fiber, all at once: wins in the top league climb past the
        // checkpoints and every tenth game, a loss, falls back to one. Every change is written as it happens.
        Parallel.For(0, ids.Length, p =>
        {
            for (int game = 1; game <= 151; game++)
            {
                streaks[p].Check(6, game % 10 != 0);
            }
        });

        Assert.True(SpinWait.SpinUntil(() => scores.WritingCount == 0, TimeSpan.FromSeconds(60)), "the score writes did not settle");
        for (int p = 0; p < ids.Length; p++)
        {
            Assert.Equal((streaks[p].Value, lastSaved[p]), Stored(ids[p]));
        }

        // Fixed figures show that the scores really moved. Game 150 is the last loss and falls
        // back to the checkpoint of 500; game 151 is a win and brings the score to 525.
        Assert.Equal((525, 500), (streaks[0].Value, lastSaved[0]));
    }

    [Fact]
    public void A_score_written_during_an_outage_is_tried_again_and_the_newest_score_lands_once_the_database_is_back()
    {
        var outage = new Outage(_db);
        (long id, ManualClock clock, TournamentScores scores) = (outage.Id, outage.Clock, outage.Scores);
        using LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed");

        scores.Write(id, 5);
        // The first try must have failed before more scores are written, otherwise they might not
        // meet a write that is waiting for its retry.
        WaitFor(log, "Tournament score 5 of player " + id + " not stored, trying again in 1000 ms.");

        // Made while the first write waits to be tried again: it goes out after it, folded into the same write.
        scores.Write(id, 2, 2);
        scores.Write(id, 3);
        // The database has to be back before the clock moves, because advancing it sets off the
        // retry, which would otherwise fail again.
        outage.End();
        clock.Advance(TournamentScores.FIRST_RETRY_MS);

        Assert.True(SpinWait.SpinUntil(() => scores.WritingCount == 0, TimeSpan.FromSeconds(30)), "the retry did not settle");
        // The folded write takes each value from the last call that gave one: score 3 from the
        // final Write, checkpoint 2 from the one before it.
        Assert.Equal((3, 2), Stored(id));
        Assert.Equal(0, clock.Timers.Count);
        Assert.False(log.Contains("not stored after"));
    }

    [Fact]
    public void A_score_that_never_lands_is_reported_as_an_error_and_the_next_change_writes_anew()
    {
        var outage = new Outage(_db);
        (long id, ManualClock clock, TournamentScores scores) = (outage.Id, outage.Clock, outage.Scores);
        using LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed");

        scores.Write(id, 9);
        // Write makes the first try itself, so the loop releases one retry fewer than
        // MAX_ATTEMPTS.
        for (int attempt = 1; attempt < TournamentScores.MAX_ATTEMPTS; attempt++)
        {
            // The next retry is set only after the running try has failed. Advancing the clock
            // before that would pass the timer by and leave it waiting.
            Assert.True(SpinWait.SpinUntil(() => clock.Timers.Count == 1, TimeSpan.FromSeconds(30)), "no retry was set after try " + attempt);
            // Moving by the longest delay makes the retry due without the test having to know the
            // delay chosen for each try.
            clock.Advance(TournamentScores.MAX_RETRY_MS);
        }

        string lost = "Tournament score 9 of player " + id + " not stored after " + TournamentScores.MAX_ATTEMPTS + " tries; the player's next change writes it anew.";
        WaitFor(log, lost);
        Assert.True(log.Contains(lost, Log.Level.Error));
        Assert.True(SpinWait.SpinUntil(() => scores.WritingCount == 0, TimeSpan.FromSeconds(30)));
        // The row still holds its starting values, so none of the failed tries left anything
        // behind.
        Assert.Equal((0, 0), Stored(id));

        outage.End();
        // Giving up must not block the player: this change is written without any move of the
        // clock, and the checkpoint stays 0 because none was given.
        scores.Write(id, 10);
        Assert.True(SpinWait.SpinUntil(() => scores.WritingCount == 0, TimeSpan.FromSeconds(30)));
        Assert.Equal((10, 0), Stored(id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_score_waiting_to_be_tried_again_at_the_stop_is_written_at_once_or_given_up_with_its_line(bool databaseBack)
    {
        var outage = new Outage(_db);
        (long id, ManualClock clock, TournamentScores scores) = (outage.Id, outage.Clock, outage.Scores);
        using LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed");
        scores.Write(id, 6);
        WaitFor(log, "Tournament score 6 of player " + id + " not stored, trying again in 1000 ms.");
        if (databaseBack)
        {
            outage.End();
        }

        // The retry's time has not come: the stop writes the score itself and waits for the write.
        Assert.True(scores.WriteAllNow(TimeSpan.FromSeconds(30)));

        // Both cases end with nothing in progress and no timer left. WriteAllNow returned true
        // even where the score was lost, so only the log line and the row tell the cases apart.
        Assert.Equal(0, scores.WritingCount);
        Assert.Equal(0, clock.Timers.Count);
        string givenUp = "Tournament score 6 of player " + id + " not stored before the stop.";
        Assert.Equal(!databaseBack, log.Contains(givenUp, Log.Level.Error));
        Assert.Equal(databaseBack ? (6, 0) : (0, 0), Stored(id));
    }

    [Fact]
    public void A_score_for_a_player_without_a_tournament_row_is_reported_not_taken_for_stored()
    {
        long id = _db.NewPlayer(0, 0);
        // Removes the row that came with the new player, so the write reaches a working database
        // but finds nothing to update.
        _db.Execute("DELETE FROM Tournament WHERE ID = @id;", ("id", id));
        var scores = new TournamentScores(() => _db.Database);
        using LogCapture log = LogCapture.Begin();

        scores.Write(id, 4);

        string lost = "Tournament score 4 of player " + id + " not stored: the player has no tournament row.";
        WaitFor(log, lost);
        Assert.True(log.Contains(lost, Log.Level.Error));
        // The score is dropped rather than tried again, so the count must still come down to zero.
        Assert.True(SpinWait.SpinUntil(() => scores.WritingCount == 0, TimeSpan.FromSeconds(30)));
    }

    /// <summary>A player whose scores are written through a database that stays unreachable until <see cref="End"/>; retries wait on a manual clock.</summary>
    private sealed class Outage
    {
        private readonly MetaDb _db;
        private string _connection = UNREACHABLE;

        public Outage(MetaDb db)
        {
            _db = db;
            Id = db.NewPlayer(0, 0);
            // The connection string is passed as a function, so the swap made by End reaches later
            // connections of this same database. Those may be opened on other threads, hence the
            // volatile read and write.
            var database = new MetaDatabase(() => Volatile.Read(ref _connection));
            // Clock can be used here because property initializers run before the constructor's
            // body.
            Scores = new TournamentScores(() => database, Clock.Timers);
        }

        public long Id { get; }

        public ManualClock Clock { get; } = new();

        public TournamentScores Scores { get; }

        public void End() => Volatile.Write(ref _connection, ConnectionBuilder.GetMysqlConnection(_db.Test.Settings));
    }

    private (int Score, int Saved) Stored(long id)
    {
        // Single throws unless there is exactly one row, so this cannot be used for a player whose
        // row was deleted.
        object?[] row = _db.Test.Rows("SELECT SCORE, SAVED_SCORE FROM Tournament WHERE ID = @id;", new SqlParam("@id", id)).Single();
        return (Convert.ToInt32(row[0], CultureInfo.InvariantCulture), Convert.ToInt32(row[1], CultureInfo.InvariantCulture));
    }

    private static void WaitFor(LogCapture log, string line) =>
        Assert.True(SpinWait.SpinUntil(() => log.Contains(line), TimeSpan.FromSeconds(30)), "no line: " + line);
}
