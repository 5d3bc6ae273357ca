using MySqlConnector;
using Orvane.General.DB;
using Quenk;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// A connection that a work which ran through keeps open for the next goes back to the client library's pool once it
/// has lain unused for the keep time, though no work comes after it: kept for good in a server gone quiet, its session
/// escaped the pool's idle rule, and one the database had closed meanwhile (its idle time-out, a restart) was lent to
/// the first work after the quiet. The keep time runs on a manual clock.
/// </summary>
public sealed class KeptConnectionTests : IClassFixture<MetaDb>
{
    private const long KEEP_MS = 1000;

    private readonly MetaDb _db;
    private readonly DatabaseSettings _settings;
    private readonly ManualClock _clock = new();

    public KeptConnectionTests(MetaDb db)
    {
        _db = db;
        _settings = db.Test.Settings with { MaxPoolSize = 3, ResetSessionOnOpen = false };
        CommandCache.For(ConnectionBuilder.GetMysqlConnection(_settings)).Timers = _clock.Timers;
    }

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
            Wait.Until(() => !Exists(session), "the kept session closed with the pool's idle ones");
        }
        else
        {
            Assert.True(Exists(session), "the session was not kept open");
        }
    }

    // The session of a read that ran through, kept open for the next work (from none kept before it).
    private long KeptSession()
    {
        LostSession.ClearPoolAsync(ConnectionBuilder.GetMysqlConnection(_settings)).AsTask().GetAwaiter().GetResult();
        long session = 0;
        var read = new Outcome<string>();
        new SQLHelper(_settings).Select(new SqlQuery("Session", "SELECT CONNECTION_ID();"), r => session = r.GetInt64(0), read.Success("success"), read.Success("fail"));
        Assert.Equal("success", read.Wait().Value);
        return session;
    }

    private bool Exists(long session) =>
        _db.ReadLong("SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE ID = @id;", ("id", session)) > 0;
}
