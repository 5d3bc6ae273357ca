using Orvane.General.DB;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// A bulk statement turns safe-update mode off for itself and back at its end, in one command. One that fails in
/// between stops there with the mode still off, and the pool lends its session on without a reset: the next work on it
/// must still run in the server's own mode. The instance here is one of the test's own whose server-wide mode is on,
/// unlike what the bulk statements choose, so a session left as the failed command made it shows.
/// </summary>
public sealed class FailedBulkStatementTests : IClassFixture<PausableMetaDb>
{
    private readonly PausableMetaDb _db;

    public FailedBulkStatementTests(PausableMetaDb db)
    {
        _db = db;
    }

    [Theory]
    [InlineData("the helper's statement")]
    [InlineData("a statement run alone")]
    [InlineData("inside a transaction")]
    public void A_bulk_statement_that_fails_half_way_hands_its_session_on_in_the_server_s_mode(string road)
    {
        long id = _db.NewPlayer(0, 0);
        _db.Execute("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@id, 60);", ("id", id));
        // One pooled session without the reset, as the server runs: the check reads the very session the failure left.
        DatabaseSettings oneSession = _db.Test.Settings with { MaxPoolSize = 1, ResetSessionOnOpen = false };
        string connectionString = ConnectionBuilder.GetMysqlConnection(oneSession);
        var helper = new SQLHelper(oneSession);
        var database = new MetaDatabase(() => connectionString, helper);
        _db.Test.Administer("SET GLOBAL sql_safe_updates = 1;");
        try
        {
            // The pool's one session (a case before may have opened it), in the server's mode.
            (long session, long mode) = SessionMode(helper);
            Assert.Equal(1, mode);
            _db.Execute("CREATE TRIGGER refuse_reward_delete BEFORE DELETE ON DAILY_QUEST_REWARD_QUEUE FOR EACH ROW SIGNAL SQLSTATE '45000' SET MESSAGE_TEXT = 'refused';");

            var done = new Outcome<string>();
            using (Quenk.LogCapture.Begin().Expect(road == "the helper's statement" ? "Query: DeleteDailyQuestRewardQueue" : "Meta-game transaction failed"))
            {
                switch (road)
                {
                    case "the helper's statement":
                        helper.ExecuteNonQuery(Queries.DeleteDailyQuestRewardQueue(id), done.Success("success"), done.Success("fail"));
                        break;
                    case "a statement run alone":
                        database.RunStatement(Queries.DeleteDailyQuestRewardQueue(id), _ => done.Success("success")(), done.Success("fail"));
                        break;
                    default:
                        database.RunTransaction(
                            async tx =>
                            {
                                await tx.ReadAsync(Queries.TakeDailyQuestRewardQueue(id), _ => { });
                                return true;
                            },
                            done.Success("success"),
                            done.Success("refused"),
                            done.Success("fail"));
                        break;
                }

                Assert.Equal("fail", done.Wait().Value);
            }

            Assert.Equal(1, _db.ReadLong("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", id)));
            (long next, long nextMode) = SessionMode(helper);
            Assert.Equal((session, 1L), (next, nextMode));
        }
        finally
        {
            _db.Execute("DROP TRIGGER IF EXISTS refuse_reward_delete;");
            _db.Test.Administer("SET GLOBAL sql_safe_updates = 0;");
        }
    }

    /// <summary>The session a statement of the helper runs on, and its safe-update mode.</summary>
    private static (long Session, long Mode) SessionMode(SQLHelper helper)
    {
        long session = -1;
        long mode = -1;
        var done = new Outcome<string>();
        helper.Select(
            new SqlQuery("SessionMode", "SELECT CONNECTION_ID(), @@SESSION.SQL_SAFE_UPDATES;"),
            reader =>
            {
                session = Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
                mode = Convert.ToInt64(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
            },
            done.Success("success"),
            done.Success("fail"));
        Assert.Equal("success", done.Wait().Value);
        return (session, mode);
    }
}
