using System.Globalization;
using MySqlConnector;
using Orvane.General.DB;
using Orvane.General.MetaGame;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// Pooled sessions the database closed while they lay idle (killed by an operator, or all of them, as a restart of
/// the database does), as the server runs its pool: without a session reset. Work of which nothing can have landed
/// runs again on a fresh session instead of failing; an autocommitted write fails once, as it may have landed, and
/// the work after it finds the pool cleared of the dead sessions. A connection kept open between works goes back to
/// the pool once unused for the keep time, so that the pool's idle rule holds for its session too. The keep time runs
/// on a manual clock.
/// </summary>
public sealed class KilledSessionTests : IClassFixture<MetaDb>
{
    private const string RAISE = "UPDATE PLAYERS_WALLET SET VALUE = VALUE + 5 WHERE ID = @id AND COIN_TYPE = 0;";
    private const string READ = "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0;";
    private const int SESSIONS = 3;
    private const string SESSION_COUNT = "SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE ID = @id;";
    private const long KEEP_MS = 1000;

    private readonly MetaDb _db;
    private readonly DatabaseSettings _settings;
    private readonly MetaDatabase _database;
    private readonly Quenk.ManualClock _clock = new();

    public KilledSessionTests(MetaDb db)
    {
        _db = db;
        _settings = db.Test.Settings with { MaxPoolSize = SESSIONS, ResetSessionOnOpen = false };
        _database = new MetaDatabase(() => ConnectionBuilder.GetMysqlConnection(_settings));
        CommandCache.For(ConnectionBuilder.GetMysqlConnection(_settings)).Timers = _clock.Timers;
    }

    // Killed in the pool, or while a work that ran through kept its connection open for the next (which takes it).
    [Theory]
    [InlineData("a transaction", "success", 105, false)]
    [InlineData("the helper's transaction", "success", 105, false)]
    [InlineData("a read alone", "success", 100, false)]
    [InlineData("the helper's read", "success", 100, false)]
    [InlineData("a statement alone", "fail", 100, false)]
    [InlineData("the helper's statement", "fail", 100, false)]
    [InlineData("a transaction", "success", 105, true)]
    [InlineData("the helper's transaction", "success", 105, true)]
    [InlineData("a read alone", "success", 100, true)]
    [InlineData("the helper's read", "success", 100, true)]
    [InlineData("a statement alone", "fail", 100, true)]
    [InlineData("the helper's statement", "fail", 100, true)]
    public void Work_on_sessions_killed_in_the_pool_or_kept_open_runs_again_unless_it_may_have_landed(string work, string outcome, long stored, bool keptOpen)
    {
        long id = _db.NewPlayer(100, 0);
        foreach (long session in keptOpen ? new[] { KeptSession() } : PooledSessions(SESSIONS))
        {
            _db.Execute("KILL CONNECTION " + session.ToString(CultureInfo.InvariantCulture) + ";");
        }

        var done = new Outcome<string>();
        using (Quenk.LogCapture.Begin().Expect("Meta-game transaction failed").Expect("Query: Raise"))
        {
            Run(work, id, done);
            Assert.Equal(outcome, done.Wait().Value);
        }

        Assert.Equal(1, done.Calls);
        Assert.Equal(stored, _db.StoredBalance(id, MoneyType.Hard));

        // Whatever the killed sessions did to the work, the next one finds live sessions.
        var next = new Outcome<string>();
        Run(work.StartsWith("the helper", StringComparison.Ordinal) ? "the helper's transaction" : "a transaction", id, next);
        Assert.Equal("success", next.Wait().Value);
        Assert.Equal(stored + 5, _db.StoredBalance(id, MoneyType.Hard));
    }

    // Kept for good in a server gone quiet, the session escaped the pool's idle rule, and one the database had closed
    // meanwhile (its idle time-out, a restart) was lent to the first work after the quiet.
    [Theory]
    [InlineData(0, false)]
    [InlineData(KEEP_MS - 1, false)]
    [InlineData(KEEP_MS + 1, true)]
    [InlineData(8 * 3600 * 1000, true)]
    public void A_connection_kept_open_is_back_in_the_pool_once_unused_for_the_keep_time(long quietMs, bool backInPool)
    {
        long session = KeptSession();
        _clock.Advance(quietMs);

        // The library's own clear closes at once the sessions idle in its pool, and those lent out when they come back.
        using (var any = new MySqlConnection(ConnectionBuilder.GetMysqlConnection(_settings)))
        {
            MySqlConnection.ClearPool(any);
        }

        if (backInPool)
        {
            Wait.Until(() => _db.ReadLong(SESSION_COUNT, ("id", session)) == 0, "the kept session closed with the pool's idle ones");
        }
        else
        {
            Assert.Equal(1, _db.ReadLong(SESSION_COUNT, ("id", session)));
        }
    }

    [Fact]
    public void A_statement_whose_session_is_killed_while_it_runs_fails_and_the_next_runs()
    {
        long id = _db.NewPlayer(100, 0);
        var done = new Outcome<string>();
        using (Quenk.LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            _database.RunStatement(
                new SqlQuery("Raise", "UPDATE PLAYERS_WALLET SET VALUE = VALUE + 5 + SLEEP(30) WHERE ID = @id AND COIN_TYPE = 0;", new SqlParam("@id", id)),
                _ => done.Success("success")(),
                done.Success("fail"));
            long session = 0;
            Wait.Until(() => (session = SleepingSession()) != 0, "the statement running");
            _db.Execute("KILL CONNECTION " + session.ToString(CultureInfo.InvariantCulture) + ";");
            Assert.Equal("fail", done.Wait().Value);
        }

        Assert.Equal(100, _db.StoredBalance(id, MoneyType.Hard));
        var next = new Outcome<string>();
        Run("a transaction", id, next);
        Assert.Equal(("success", 105L), (next.Wait().Value, _db.StoredBalance(id, MoneyType.Hard)));
    }

    private void Run(string work, long id, Outcome<string> done)
    {
        var p = new SqlParam("@id", id);
        switch (work)
        {
            case "a transaction":
                _database.RunTransaction(async tx => await tx.ExecuteAsync(RAISE, ("id", id)) == 1, done.Success("success"), done.Success("refused"), done.Success("fail"));
                break;
            case "the helper's transaction":
                new SQLHelper(_settings).ExecuteNonQuery(SqlQuery.Transaction("Raise", RAISE, p), done.Success("success"), done.Success("fail"));
                break;
            case "a statement alone":
                _database.RunStatement(new SqlQuery("Raise", RAISE, p), _ => done.Success("success")(), done.Success("fail"));
                break;
            case "the helper's statement":
                new SQLHelper(_settings).ExecuteNonQuery(new SqlQuery("Raise", RAISE, p), done.Success("success"), done.Success("fail"));
                break;
            case "a read alone":
                _database.RunRead(new SqlQuery("Read", READ, p), _ => { }, done.Success("success"), done.Success("fail"));
                break;
            case "the helper's read":
                new SQLHelper(_settings).Select(new SqlQuery("Read", READ, p), _ => { }, done.Success("success"), done.Success("fail"));
                break;
            default:
                throw new ArgumentException(work, nameof(work));
        }
    }

    // The id of the session a read that ran through keeps open, the only one kept.
    private long KeptSession()
    {
        LostSession.ClearPoolAsync(ConnectionBuilder.GetMysqlConnection(_settings)).AsTask().GetAwaiter().GetResult();
        long session = 0;
        var read = new Outcome<string>();
        new SQLHelper(_settings).Select(new SqlQuery("Session", "SELECT CONNECTION_ID();"), r => session = r.GetInt64(0), read.Success("success"), read.Success("fail"));
        Assert.Equal("success", read.Wait().Value);
        return session;
    }

    // The ids of the pool's sessions, opened together so each is a session of its own, then all idle in the pool.
    private long[] PooledSessions(int count)
    {
        // From an empty pool, whatever the test before left in it (the connections kept open between works included).
        LostSession.ClearPoolAsync(ConnectionBuilder.GetMysqlConnection(_settings)).AsTask().GetAwaiter().GetResult();

        var connections = new List<MySqlConnection>();
        try
        {
            var ids = new long[count];
            for (int i = 0; i < count; i++)
            {
                var connection = new MySqlConnection(ConnectionBuilder.GetMysqlConnection(_settings));
                connections.Add(connection);
                connection.Open();
                using var command = new MySqlCommand("SELECT CONNECTION_ID();", connection);
                ids[i] = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            }

            return ids;
        }
        finally
        {
            connections.ForEach(c => c.Dispose());
        }
    }

    private long SleepingSession() =>
        _db.ReadLong("SELECT COALESCE(MAX(ID), 0) FROM information_schema.PROCESSLIST WHERE DB = DATABASE() AND INFO LIKE '%SLEEP(30)%' AND INFO NOT LIKE '%PROCESSLIST%';");
}
