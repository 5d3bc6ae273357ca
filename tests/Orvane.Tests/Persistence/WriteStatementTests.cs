/*
 * Runs the changing statements of the query layer by name and compares the rows they leave with an
 * expected text. For a named case a new player is registered, Prepare sets values the statement
 * must visibly change, Run starts it through the helper or the facade, and a check query reads the
 * result. Further tests cover statements that match nothing and bulk statements that must not
 * alter their connection's session. The database is shared by the class, so changes to tables
 * without a player id, such as the status report, have to leave them usable for the next test.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.MetaGame;
using Orvane.Tests.Database;

namespace Orvane.Tests.Persistence;

/// <summary>Every changing statement once, on a freshly registered player: the rows it leaves behind.</summary>
public sealed class WriteStatementTests : IClassFixture<DatabaseFixture>
{
    /// <summary>
    /// Reads one character's row in a fixed order: character, grade, speed, acceleration, cooldown,
    /// punch, unlocked. Prepared as 1:2:2:2:2:2:1, it shows in the expected text exactly which
    /// column a statement moved.
    /// </summary>
    private const string GRADE_ROW = "SELECT CHARACTER_ID, CHARACTER_GRADE, SPEED_STAGE, ACCELERATION_STAGE, COOLDOWN_STAGE, PUNCH_STAGE, UNLOCKED FROM PlayerCharacterGrade WHERE ID = @ID AND CHARACTER_ID = 1";
    private const string KEY = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF";

    /// <summary>
    /// Shared by all cases and therefore not to be changed; Run works on copies. The stored quest
    /// types of these three are 2, 0 and 5, so rows sorted by type come back in another order than
    /// they are listed here.
    /// </summary>
    private static readonly DailyQuestInfo[] QUESTS =
    {
        new(DailyQuestIdentity.Pool[0], 0, 4, 120),
        new(DailyQuestIdentity.Pool[1], 1, 3, 30),
        new(DailyQuestIdentity.Pool[2], 0, 2, 20),
    };

    private readonly TestDatabase _db;

    public WriteStatementTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    /// <summary>
    /// Each case gives the name that Prepare and Run switch on, the query that reads the result,
    /// and its text with columns joined by ":" and rows by "|". Speed, for example, turns the
    /// prepared 1:2:2:2:2:2:1 into 1:2:3:2:2:2:1. Dates are compared inside the query, because the
    /// time written is not known beforehand. A new name needs a branch in Run, and one in Prepare
    /// if the statement requires rows to work on.
    /// </summary>
    [Theory]
    [InlineData("UpdatePlayerSecretkey", "SELECT SECRET_KEY FROM Players WHERE ID = @ID", KEY)]
    [InlineData("UpdatePlayerSelectedCharacterId", "SELECT SELECTED_CHAR_ID FROM Players WHERE ID = @ID", "3")]
    [InlineData("UpdatePlayerLastSeenDateToCurrent", "SELECT LAST_SEEN_DATE > '2001-01-01', ENTER_DATE < '2001-01-01' FROM Players WHERE ID = @ID", "1:1")]
    [InlineData("UpdatePlayerSessionNumber", "SELECT SESSION_NUMBER FROM Players WHERE ID = @ID", "2")]
    [InlineData("InsertCharacterGrade", "SELECT CHARACTER_ID, CHARACTER_GRADE, SPEED_STAGE, UNLOCKED FROM PlayerCharacterGrade WHERE ID = @ID ORDER BY CHARACTER_ID", "0:0:0:0|1:2:2:1|2:0:0:0|7:0:0:0")]
    [InlineData("UpdateCharacterGradeValue", GRADE_ROW, "1:3:2:2:2:2:1")]
    [InlineData("UpdateCharacterStageValue_Speed", GRADE_ROW, "1:2:3:2:2:2:1")]
    [InlineData("UpdateCharacterStageValue_Acceleration", GRADE_ROW, "1:2:2:3:2:2:1")]
    [InlineData("UpdateCharacterStageValue_Cooldown", GRADE_ROW, "1:2:2:2:3:2:1")]
    [InlineData("UpdateCharacterStageValue_Punch", GRADE_ROW, "1:2:2:2:2:3:1")]
    [InlineData("UpdateCharacterStageValue_AllZero", GRADE_ROW, "1:2:0:0:0:0:1")]
    [InlineData("UpdateCharacter_AllZero", GRADE_ROW, "1:0:0:0:0:0:1")]
    [InlineData("UpdateCharacterUnlock", "SELECT CHARACTER_ID, UNLOCKED FROM PlayerCharacterGrade WHERE ID = @ID ORDER BY CHARACTER_ID", "0:0|1:1|2:1")]
    [InlineData("UpdatePlayerDailyGift", "SELECT RECIEVE_COUNT, DAY, WEEK, LAST_RECIEVED_DATE > '2001-01-01' FROM PlayerDailyGift WHERE ID = @ID", "1:3:1:1")]
    [InlineData("InsertPlayerWallet", "SELECT COIN_TYPE, VALUE FROM PLAYERS_WALLET WHERE ID = @ID ORDER BY COIN_TYPE", "0:{hard}|1:{soft}")]
    [InlineData("UpdatePlayerBalance", "SELECT COIN_TYPE, VALUE FROM PLAYERS_WALLET WHERE ID = @ID ORDER BY COIN_TYPE", "0:100|1:9000000000")]
    [InlineData("UpdateStatusReport", "SELECT COUNT(*), MIN(ONLINE), MIN(LAST_REPORT_DATETIME) > '2001-01-01' FROM STATUS_REPORT", "1:0:1")]
    [InlineData("UpdatePlayerTournamentScore", "SELECT SCORE, SAVED_SCORE FROM Tournament WHERE ID = @ID", "12:4")]
    [InlineData("UpdatePlayerTournamentScore+saved", "SELECT SCORE, SAVED_SCORE FROM Tournament WHERE ID = @ID", "12:9")]
    [InlineData("ClearTournamentPlayersScore", "SELECT SCORE, SAVED_SCORE FROM Tournament WHERE ID = @ID", "0:4")]
    [InlineData("InsertTournamentRewardQueue", "SELECT VALUE FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @ID ORDER BY VALUE", "40|60")]
    [InlineData("DeleteTournamentRewardQueue", "SELECT COUNT(*) FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @ID", "0")]
    [InlineData("InsertDailyQuestRewardQueue", "SELECT VALUE FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @ID", "25")]
    [InlineData("DeleteDailyQuestRewardQueue", "SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @ID", "0")]
    [InlineData("InsertDailyIssuedQuest", "SELECT QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE, REWARD_ID FROM DAILY_ISSUED_QUESTS WHERE ID = @ID ORDER BY QUEST_TYPE", "0:1:3:30:0|2:0:4:120:0|5:0:2:20:0")]
    [InlineData("UpdateDailyIssuedQuest", "SELECT QUEST_TYPE, PROGRESS_VALUE FROM DAILY_ISSUED_QUESTS WHERE ID = @ID ORDER BY QUEST_TYPE", "0:3|2:2|5:1")]
    [InlineData("DeleteAllIssuedQuests", "SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS", "0")]
    public void A_statement_leaves_the_rows_it_promises(string statement, string check, string expected)
    {
        long id = Players.Register(_db, "w");
        // Must come after registration, whose rows it rewrites, and before the statement, whose
        // effect is measured against these values.
        Prepare(statement, id);

        var done = new Outcome();
        Run(statement, id, done);

        Assert.Equal("succes", done.Wait());
        // Success alone would not reveal a second callback, so the number of calls is checked too.
        Assert.Equal(1, done.Calls);
        // Starting balances come from the game's configuration, which an attribute cannot read
        // because its arguments must be constants. The placeholders are filled in here, and texts
        // without them pass through unchanged.
        expected = expected
            .Replace("{hard}", MetaGameConfig.Instance.InitialPlayerBalanceHard.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{soft}", MetaGameConfig.Instance.InitialPlayerBalanceSoft.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Assert.Equal(expected, Players.Text(_db, check, id));
    }

    [Fact]
    public void A_statement_that_matches_no_row_succeeds_and_changes_nothing()
    {
        long id = Players.Register(_db, "none");
        // UpdateStatusReport takes no id, so it can only miss if the table is empty. The other
        // statements miss through an unknown player, an unknown character 99 and a queue that
        // holds nothing for a new player.
        _db.Execute("DELETE FROM STATUS_REPORT;");
        try
        {
            foreach (SqlQuery query in new[]
            {
                Queries.UpdatePlayerBalance(id + 1_000_000, 5, MoneyType.Hard),
                Queries.UpdateCharacterUnlock(id, 99),
                Queries.UpdateStatusReport(),
                Queries.DeleteDailyQuestRewardQueue(id),
            })
            {
                Players.Run(_db, query);
            }
        }
        finally
        {
            // Puts a row back even after a failed assertion, since the status report case of this
            // class expects to find exactly one.
            _db.Execute("INSERT INTO STATUS_REPORT (ONLINE, LAST_REPORT_DATETIME) VALUES (0, NOW());");
        }

        // These are the balances a registered player starts with, so the update aimed at another
        // id has not touched this wallet.
        Assert.Equal("0:100|1:50", Players.Text(_db, "SELECT COIN_TYPE, VALUE FROM PLAYERS_WALLET WHERE ID = @ID ORDER BY COIN_TYPE", id));
    }

    [Theory]
    [InlineData("ClearTournamentPlayersScore")]
    [InlineData("DeleteTournamentRewardQueue")]
    [InlineData("DeleteDailyQuestRewardQueue")]
    [InlineData("DeleteAllIssuedDailyQuests")]
    public void A_bulk_statement_leaves_its_pooled_connection_s_session_as_it_found_it(string statement)
    {
        long id = Players.Register(_db, "bulk");
        Prepare(statement, id);
        // One pooled connection without the session reset: the check reads the very session the statement ran in.
        var settings = new DatabaseSettings
        {
            Host = _db.Settings.Host,
            Port = _db.Settings.Port,
            User = _db.Settings.User,
            Password = _db.Settings.Password,
            Catalog = _db.Settings.Catalog,
            MaxPoolSize = 1,
            ResetSessionOnOpen = false,
        };
        // Taken before the statement and returned to the pool at once. The pool holds one
        // connection, so the helper and the second reading get the same session; the connection id
        // inside the text would expose a different one.
        string before = SessionState(settings);
        // The last arm takes whatever name is not listed above it, so a statement added to the
        // theory needs its own arm or it would silently run the quest delete.
        SqlQuery query = statement switch
        {
            "ClearTournamentPlayersScore" => Queries.ClearTournamentPlayersScore(),
            "DeleteTournamentRewardQueue" => Queries.DeleteTournamentRewardQueue(id),
            "DeleteDailyQuestRewardQueue" => Queries.DeleteDailyQuestRewardQueue(id),
            _ => Queries.DeleteAllIssuedDailyQuests(),
        };

        var done = new Outcome();
        // A helper built on these settings, not the shared one, so that the statement runs in the
        // single pooled connection being examined.
        new SQLHelper(settings).ExecuteNonQuery(query, done.Succes, done.Fail);

        Assert.Equal("succes", done.Wait());
        // Covers connection id and safe-update mode together: a statement that switched the mode
        // and did not restore it would change the middle part.
        Assert.Equal(before, SessionState(settings));
        // The final 0 says that the session began with the server's own mode. Otherwise the
        // comparison might only match one altered state with another.
        Assert.EndsWith(":0", before);
    }

    /// <summary>The connection's id, then its session's safe-update mode and how that differs from the server's own.</summary>
    private static string SessionState(DatabaseSettings settings)
    {
        // Disposing hands the connection back to the pool. Left open, it would occupy the only
        // place, and the helper's statement could not get a connection.
        using var connection = new MySqlConnector.MySqlConnection(ConnectionBuilder.GetMysqlConnection(settings));
        connection.Open();
        // The last column is 1 when the session's mode differs from the server's and 0 when they
        // agree, so the result reads like "id:mode:0".
        using var command = new MySqlConnector.MySqlCommand(
            "SELECT CONNECTION_ID(), @@SESSION.SQL_SAFE_UPDATES, @@SESSION.SQL_SAFE_UPDATES <> @@GLOBAL.SQL_SAFE_UPDATES;", connection);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        return reader.GetValue(0) + ":" + reader.GetValue(1) + ":" + reader.GetValue(2);
    }

    /// <summary>
    /// The updates run for every name, so each case starts from the same known values; the switch
    /// then adds or removes rows for the statements that need it. Names without a branch need
    /// nothing more.
    /// </summary>
    private void Prepare(string statement, long id)
    {
        var p = new SqlParam("@ID", id);
        _db.Execute("UPDATE PlayerCharacterGrade SET CHARACTER_GRADE = 2, SPEED_STAGE = 2, ACCELERATION_STAGE = 2, COOLDOWN_STAGE = 2, PUNCH_STAGE = 2, UNLOCKED = TRUE WHERE ID = @ID AND CHARACTER_ID = 1;", p);
        // Dates lie in 2000 so that a check against 2001 tells a written date from an untouched
        // one. The session number of 1 must become 2.
        _db.Execute("UPDATE Players SET ENTER_DATE = '2000-01-01', LAST_SEEN_DATE = '2000-01-01', SESSION_NUMBER = 1 WHERE ID = @ID;", p);
        _db.Execute("UPDATE PlayerDailyGift SET LAST_RECIEVED_DATE = '2000-01-01' WHERE ID = @ID;", p);
        // Has no player id and changes the whole table. The 7 must be overwritten with 0 by the
        // status report case.
        _db.Execute("UPDATE STATUS_REPORT SET ONLINE = 7, LAST_REPORT_DATETIME = '2000-01-01';");
        // Two different values show which score a statement touched: clearing gives 0:4, so the
        // saved score stays.
        _db.Execute("UPDATE Tournament SET SCORE = 5, SAVED_SCORE = 4 WHERE ID = @ID;", p);
        switch (statement)
        {
            case "InsertPlayerWallet":
                // Registration already filled the wallet, and the insert under test would be
                // refused by the unique key.
                _db.Execute("DELETE FROM PLAYERS_WALLET WHERE ID = @ID;", p);
                break;
            case "InsertTournamentRewardQueue":
                // One row is there beforehand, so the expected "40|60" proves that the insert adds
                // a row and does not replace the queued one.
                _db.Execute("INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@ID, 60);", p);
                break;
            case "DeleteTournamentRewardQueue":
                // Two rows, so that a delete which removed only one of them would leave a count of
                // 1.
                _db.Execute("INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@ID, 60), (@ID, 70);", p);
                break;
            case "DeleteDailyQuestRewardQueue":
                _db.Execute("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@ID, 60), (@ID, 70);", p);
                break;
            case "UpdateDailyIssuedQuest":
            case "DeleteAllIssuedQuests":
                // Uses quest types 0, 2 and 5, the types of QUESTS, so that the update finds a row
                // for each quest. The delete case needs them only to have something to remove.
                _db.Execute("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, TARGET_VALUE) VALUES (@ID, 0, 3), (@ID, 2, 4), (@ID, 5, 2);", p);
                break;
        }
    }

    /// <summary>
    /// Tries two routes: names in the first switch become a query run directly by the helper, and
    /// the rest yield null and go through the facade. Either way the statement reports to the same
    /// outcome, which the caller waits on.
    /// </summary>
    private void Run(string statement, long id, Outcome done)
    {
        SQLQueriesFacade facade = _db.Facade;
        SqlQuery? query = statement switch
        {
            "InsertCharacterGrade" => Queries.InsertCharacterGrade(id, 7),
            "UpdateCharacterGradeValue" => Queries.UpdateCharacterGradeValue(id, 1),
            "UpdateCharacterStageValue_Speed" => Queries.UpdateCharacterStageValue_Speed(id, 1),
            "UpdateCharacterStageValue_Acceleration" => Queries.UpdateCharacterStageValue_Acceleration(id, 1),
            "UpdateCharacterStageValue_Cooldown" => Queries.UpdateCharacterStageValue_Cooldown(id, 1),
            "UpdateCharacterStageValue_Punch" => Queries.UpdateCharacterStageValue_Punch(id, 1),
            "UpdateCharacterStageValue_AllZero" => Queries.UpdateCharacterStageValue_AllZero(id, 1),
            "UpdateCharacter_AllZero" => Queries.UpdateCharacter_AllZero(id, 1),
            "UpdateCharacterUnlock" => Queries.UpdateCharacterUnlock(id, 2),
            "ClearTournamentPlayersScore" => Queries.ClearTournamentPlayersScore(),
            "InsertTournamentRewardQueue" => Queries.InsertTournamentRewardQueue(id, 40),
            "DeleteTournamentRewardQueue" => Queries.DeleteTournamentRewardQueue(id),
            _ => null,
        };
        if (query != null)
        {
            _db.Helper.ExecuteNonQuery(query, done.Succes, done.Fail);
            // Leaves before the second switch, whose default would throw for a name that has
            // already been handled.
            return;
        }

        // AddProgress changes the object it is called on, so fresh copies are made; otherwise the
        // update case would alter the quests the insert case writes, and results would depend on
        // test order.
        var quests = QUESTS.Select(q => new DailyQuestInfo(q.Identity, q.CurrentProgress, q.TargetProgress, q.RewardValue)).ToArray();
        switch (statement)
        {
            case "UpdatePlayerSecretkey": facade.UpdatePlayerSecretkey(id, KEY, done.Succes, done.Fail); break;
            case "UpdatePlayerSelectedCharacterId": facade.UpdatePlayerSelectedCharacterId(id, 3, done.Succes, done.Fail); break;
            case "UpdatePlayerLastSeenDateToCurrent": facade.UpdatePlayerLastSeenDateToCurrent(id, done.Succes, done.Fail); break;
            case "UpdatePlayerSessionNumber": facade.UpdatePlayerSessionNumber(id, done.Succes, done.Fail); break;
            // The 3 lands in the day and the 1 in the week; the receive count in the expected row
            // is not passed in.
            case "UpdatePlayerDailyGift": facade.UpdateDailyGiftData(id, 3, 1, done.Succes, done.Fail); break;
            case "InsertPlayerWallet": facade.InsertPlayerWallet(id, done.Succes, done.Fail); break;
            // Nine billion does not fit in 32 bits, so the case also shows that a balance keeps
            // its full value on the way to the table. The Hard row must stay at 100.
            case "UpdatePlayerBalance": facade.UpdatePlayerBalance(id, 9_000_000_000, MoneyType.Soft, done.Succes, done.Fail); break;
            case "UpdateStatusReport": facade.UpdateStatusReport(done.Succes, done.Fail); break;
            case "UpdatePlayerTournamentScore": facade.UpdatePlayerTournamentScore(id, 12, done.Succes, done.Fail); break;
            // The overload with a fourth value also writes the saved score: 12:9 here, against
            // 12:4 for the one without it.
            case "UpdatePlayerTournamentScore+saved": facade.UpdatePlayerTournamentScore(id, 12, 9, done.Succes, done.Fail); break;
            case "InsertDailyQuestRewardQueue": facade.InsertDailyQuestRewardQueue(id, 25, done.Succes, done.Fail); break;
            case "DeleteDailyQuestRewardQueue": facade.DeleteDailyQuestRewardQueue(id, done.Succes, done.Fail); break;
            case "InsertDailyIssuedQuest": facade.InsertDailyIssuedQuest(id, quests, done.Succes, done.Fail); break;
            case "UpdateDailyIssuedQuest":
                // Progress goes from 0 to 2, 1 to 3 and 0 to 1. Sorted by stored type, that reads
                // 0:3, 2:2 and 5:1.
                quests[0].AddProgress(2);
                quests[1].AddProgress(2);
                quests[2].AddProgress(1);
                facade.UpdateDailyIssuedQuest(id, quests, done.Succes, done.Fail);
                break;
            case "DeleteAllIssuedQuests": facade.DeleteAllIssuedQuests(done.Succes, done.Fail); break;
            // Throws before any statement has started, so a misspelt name fails at once instead of
            // leaving the test waiting for a callback.
            default: throw new ArgumentException("no case " + statement);
        }
    }
}
