/*
 * Sends statements through a shared test database's callback-based helper and facade, then checks
 * which callback came, how often, what was logged and which rows remain. A test usually hands the
 * methods of an Outcome over as callbacks and blocks on its Wait, since a statement may still be
 * running when the call that started it returns. Tests that pass no callbacks use WaitForQueries
 * instead. The database is shared by the whole class, so tests that write register a player or
 * nickname of their own and read back by that id or name.
 */
using System.Diagnostics;
using System.Globalization;
using MySqlConnector;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Tests.Database;
using Quenk;

namespace Orvane.Tests.Persistence;

/// <summary>How the helper runs statements and reports them: callbacks, failures, transactions, values and stopping.</summary>
public sealed class SqlHelperTests : IClassFixture<DatabaseFixture>
{
    private readonly TestDatabase _db;

    public SqlHelperTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    [Fact]
    public void A_select_without_rows_succeeds_once_without_reading()
    {
        int rows = 0;
        var outcome = new Outcome();
        // No wallet row has this id, so the row callback stays unused. An empty result still
        // counts as success, and a caller that must tell "nothing found" apart has to count rows
        // itself.
        _db.Helper.Select(Queries.SelectPlayerWallet(-42), _ => rows++, outcome.Succes, outcome.Fail);

        Assert.Equal("succes", outcome.Wait());
        Assert.Equal(0, rows);
        Assert.Equal(1, outcome.Calls);
    }

    [Fact]
    public void A_reader_that_throws_on_the_third_row_fails_the_statement_after_two_rows()
    {
        int rows = 0;
        using LogCapture log = LogCapture.Begin();
        var outcome = new Outcome();
        _db.Helper.Select(
            Queries.SelectDailyGiftInfos(),
            _ =>
            {
                // The counter goes up before the throw, so it ends at 3 although only two rows
                // were read in full. Had reading gone on after the exception, a table of more than
                // three rows would push it higher. The table needs at least three gift rows for
                // the throw to happen.
                if (++rows == 3)
                {
                    throw new InvalidOperationException("third row refused");
                }
            },
            outcome.Succes,
            outcome.Fail);

        Assert.Equal("fail", outcome.Wait());
        Assert.Equal(3, rows);
        Assert.Equal(1, outcome.Calls);
        // Both the statement's name and the exception's own message must reach the log, so that a
        // failure inside a caller's reader can be traced to its query.
        Assert.True(log.Contains("Query: SelectDailyGiftInfos", Log.Level.Error));
        Assert.True(log.Contains("third row refused", Log.Level.Error));
    }

    [Fact]
    public void An_onSucces_that_throws_is_logged_and_followed_by_onFail()
    {
        using LogCapture log = LogCapture.Begin();
        var outcome = new Outcome();
        int began = 0;
        _db.Helper.ExecuteNonQuery(
            Queries.UpdateStatusReport(),
            () =>
            {
                // Counted before the throw to show that onSucces ran once and was not retried. The
                // outcome hears only of onFail here, so "fail" below proves that a single
                // statement can enter onSucces and still end in onFail.
                began++;
                throw new InvalidOperationException("caller broke");
            },
            outcome.Fail);

        Assert.Equal("fail", outcome.Wait());
        Assert.Equal(1, began);
        Assert.True(log.Contains("caller broke", Log.Level.Error));
    }

    [Fact]
    public void Absent_callbacks_change_nothing_about_the_statement()
    {
        long id = Players.Register(_db, "quiet");
        _db.Helper.ExecuteNonQuery(Queries.UpdatePlayerBalance(id, 31, MoneyType.Hard), null, null);
        _db.Helper.Select(Queries.SelectPlayerWallet(id), null, null, null);

        // With no callbacks there is nothing to block on, so the helper's own count of running
        // statements has to reach zero before the wallet is read.
        Assert.True(_db.Helper.WaitForQueries(Outcome<bool>.TIMEOUT));
        // Text joins columns with a colon, so "0:31" is money type 0, which is Hard, holding the
        // 31 written above.
        Assert.Equal("0:31", Players.Text(_db, "SELECT COIN_TYPE, VALUE FROM PLAYERS_WALLET WHERE ID = @ID AND COIN_TYPE = 0", id));
    }

    [Theory]
    [InlineData("wallet")]
    [InlineData("quests")]
    public void A_command_of_several_statements_whose_second_fails_leaves_no_row_of_the_first(string command)
    {
        long id = Players.Register(_db, "atomic");
        // Registering already gave the player wallet rows. Without this delete the first insert
        // would hit the unique key itself, and the test would no longer show a good first row
        // being undone by a bad second one.
        _db.Execute("DELETE FROM PLAYERS_WALLET WHERE ID = @ID;", new SqlParam("@ID", id));
        using LogCapture log = LogCapture.Begin();
        var outcome = new Outcome();
        if (command == "wallet")
        {
            // The second row repeats the money type of the first: the unique key refuses it.
            _db.Helper.ExecuteNonQuery(
                SqlQuery.Batch("InsertPlayerWallet", Queries.InsertPlayerWallet(id, 5, MoneyType.Hard), Queries.InsertPlayerWallet(id, 6, MoneyType.Hard)),
                outcome.Succes,
                outcome.Fail);
        }
        else
        {
            // Both quests below carry this one identity, so their rows share player and quest
            // type, and the second is refused as a duplicate.
            DailyQuestIdentity play = DailyQuestIdentity.Pool[1];
            _db.Facade.InsertDailyIssuedQuest(id, new[] { new DailyQuestInfo(play, 0, 3, 30), new DailyQuestInfo(play, 0, 2, 20) }, outcome.Succes, outcome.Fail);
        }

        Assert.Equal("fail", outcome.Wait());
        Assert.True(log.Contains("DuplicateKeyEntry", Log.Level.Error));
        // Adding the two counts lets one check serve both cases. A first row that had survived
        // would make the sum 1.
        Assert.Equal("0", Players.Text(_db, "SELECT (SELECT COUNT(*) FROM PLAYERS_WALLET WHERE ID = @ID) + (SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS WHERE ID = @ID)", id));
    }

    [Fact]
    public void Statements_composed_into_one_command_all_apply()
    {
        long id = Players.Register(_db, "compose");
        // Starts from values that the batches must change: stages 4 and 2 have to become 0, and
        // the queued 9 has to give way to 5.
        _db.Execute("UPDATE PlayerCharacterGrade SET SPEED_STAGE = 4, PUNCH_STAGE = 2 WHERE ID = @ID AND CHARACTER_ID = 1; INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@ID, 9);", new SqlParam("@ID", id));

        Players.Run(_db, SqlQuery.Batch("GradeUpgrade", Queries.UpdateCharacterGradeValue(id, 1), Queries.UpdateCharacterStageValue_AllZero(id, 1)));
        Players.Run(_db, SqlQuery.Batch("Requeue", Queries.DeleteTournamentRewardQueue(id), Queries.InsertTournamentRewardQueue(id, 5)));

        // The grade rises from 0 to 1 while both stages drop to 0, so each half of the batch has
        // left its mark.
        Assert.Equal("1:0:0", Players.Text(_db, "SELECT CHARACTER_GRADE, SPEED_STAGE, PUNCH_STAGE FROM PlayerCharacterGrade WHERE ID = @ID AND CHARACTER_ID = 1", id));
        // A single "5" also proves the order: the delete ran first and removed the 9. With the
        // insert first, the delete would have taken the 5 as well.
        Assert.Equal("5", Players.Text(_db, "SELECT VALUE FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @ID", id));
    }

    [Theory]
    [InlineData("O'Brien \"the\" `tick`")]
    [InlineData("back\\slash \\' \\\" \\0 %_")]
    [InlineData("x'; DROP TABLE Players; --")]
    [InlineData("\u00e9\u00e8\u6f22\u5b57\ud83d\ude00 @NICKNAME ?")]
    [InlineData("254x\ud83d\ude00")]
    public void A_hostile_nickname_is_stored_and_read_back_unchanged(string nickname)
    {
        // Nicknames must be unique in the shared table, so six random hex digits keep this run's
        // name apart from other rows.
        string unique = Guid.NewGuid().ToString("N")[..6];
        if (nickname == "254x\ud83d\ude00")
        {
            // 254 characters, the longest a nickname may be, of 3- and 4-byte UTF-8 sequences.
            nickname = unique + string.Concat(Enumerable.Repeat("\u6f22", 247)) + "\ud83d\ude00";
            // Six digits, 247 ideographs and one emoji make 254 code points. Length would give
            // 255, because the emoji takes two UTF-16 units, so runes are counted instead.
            Assert.Equal(254, nickname.EnumerateRunes().Count());
        }
        else
        {
            nickname += " " + unique;
        }

        var inserted = new Outcome();
        _db.Facade.InsertPlayer("-1", nickname, inserted.Succes, inserted.Fail);
        Assert.Equal("succes", inserted.Wait());

        var found = new Outcome<PlayerParam>();
        _db.Facade.SelectPlayer(nickname, Names.Players.NICKNAME, found.Value, found.NotExist, found.Fail);
        Assert.Equal(nickname, found.WaitValue()!.NickName);
        var exists = new Outcome();
        // Existence is answered through separate callbacks for found, not found and failed.
        // Other("exist") makes a callback that records that word, which Wait then returns.
        _db.Facade.IsPlayerNicknameExist(nickname, exists.Other("exist"), exists.NotExist, exists.Fail);
        Assert.Equal("exist", exists.Wait());
        // Counts the table itself in the current schema, to show that the nickname with a DROP
        // TABLE in it was stored as text and not run.
        Assert.Equal(1L, Convert.ToInt64(_db.Scalar("SELECT COUNT(*) FROM information_schema.TABLES WHERE TABLE_SCHEMA = DATABASE() AND TABLE_NAME = 'Players';"), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_taken_nickname_is_answered_as_taken_and_no_failure_line_shows_the_value()
    {
        long id = Players.Register(_db, "taken");
        string nick = (string)_db.Scalar("SELECT NICKNAME FROM Players WHERE ID = @ID;", new SqlParam("@ID", id))!;

        using LogCapture log = LogCapture.Begin();
        var taken = new Outcome();
        // The extra callback takes the duplicate as an ordinary answer: onFail is not used and
        // nothing is logged as an error.
        _db.Facade.InsertPlayer("-1", nick, taken.Succes, taken.Fail, taken.Other("taken"));
        Assert.Equal("taken", taken.Wait());
        Assert.Equal(0, log.Count(Log.Level.Error));

        var failed = new Outcome();
        // Without the extra callback the same duplicate is a failure, and is logged under the
        // query's name.
        _db.Facade.InsertPlayer("-1", nick, failed.Succes, failed.Fail);
        Assert.Equal("fail", failed.Wait());
        Assert.True(log.Contains("Query: InsertPlayer", Log.Level.Error));
        // The capture spans both inserts, so neither the taken answer nor the failure may carry
        // the nickname into the log.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(nick, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("p;ss=word")]
    [InlineData("\"quoted'; Database=mysql")]
    public void A_password_holding_separators_stays_one_password(string password)
    {
        var settings = new DatabaseSettings { Host = "127.0.0.1", Port = 3306, User = "u", Password = password, Catalog = "orvane" };
        // Parsing the built string back shows what the driver would see; no connection is opened.
        // Unquoted, the first password would end at its semicolon, and the second could bring in a
        // Database setting of its own.
        var parsed = new MySqlConnectionStringBuilder(ConnectionBuilder.GetMysqlConnection(settings));

        Assert.Equal((password, "orvane", "u", true), (parsed.Password, parsed.Database, parsed.UserID, parsed.AllowUserVariables));
        Assert.DoesNotContain(password, settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_helper_without_settings_reports_every_statement_as_failed()
    {
        // Goes through the parameterless constructor, which need not be public, so the helper
        // exists without ever being given settings.
        var helper = (SQLHelper)Activator.CreateInstance(typeof(SQLHelper), nonPublic: true)!;
        using LogCapture log = LogCapture.Begin();
        var outcome = new Outcome();
        helper.ExecuteNonQuery(Queries.UpdateStatusReport(), outcome.Succes, outcome.Fail);

        Assert.Equal("fail", outcome.Wait());
        Assert.True(log.Contains("not configured", Log.Level.Error));
    }

    [Fact]
    public void Waiting_for_queries_returns_once_the_running_statements_have_called_back()
    {
        bool called = false;
        var watch = Stopwatch.StartNew();
        _db.Helper.Select(new SqlQuery("Sleep", "SELECT SLEEP(0.4);"), null, () => called = true, null);

        Assert.True(_db.Helper.WaitForQueries(TimeSpan.FromSeconds(10)));
        // Read straight after the wait with no other signal, so it holds only if WaitForQueries
        // returns after the callbacks have run, not merely after the database has answered.
        Assert.True(called);
        // The limit lies 50 ms under the 400 ms sleep, to allow for timer differences between
        // client and server.
        Assert.True(watch.ElapsedMilliseconds >= 350);
        Assert.Equal(0, _db.Helper.PendingQueries);

        _db.Helper.Select(new SqlQuery("Sleep", "SELECT SLEEP(2);"), null, null, null);
        // A wait that runs out returns false instead of throwing. The longer wait after it drains
        // the sleep, so the shared helper has nothing running when the next test starts.
        Assert.False(_db.Helper.WaitForQueries(TimeSpan.FromMilliseconds(100)));
        Assert.True(_db.Helper.WaitForQueries(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Many_statements_run_in_parallel_and_each_calls_back_once()
    {
        long id = Players.Register(_db, "many");
        const int N = 200;
        int succes = 0;
        int fail = 0;
        for (int i = 0; i < N; i++)
        {
            // Callbacks of different statements can run at the same time on different threads; a
            // plain ++ could lose counts.
            _db.Helper.ExecuteNonQuery(Queries.InsertDailyQuestRewardQueue(id, 1), () => Interlocked.Increment(ref succes), () => Interlocked.Increment(ref fail));
        }

        Assert.True(_db.Helper.WaitForQueries(TimeSpan.FromSeconds(30)));
        Assert.Equal((N, 0), (succes, fail));
        // 200 rows of value 1 must add up to 200, which also catches a statement that reported
        // success without writing its row.
        Assert.Equal(N.ToString(System.Globalization.CultureInfo.InvariantCulture), Players.Text(_db, "SELECT SUM(VALUE) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @ID", id));
    }
}
