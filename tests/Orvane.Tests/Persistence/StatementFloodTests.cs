using System.Diagnostics;
using Orvane.General.DB;
using Orvane.Tests.Database;
using Quenk;

namespace Orvane.Tests.Persistence;

/// <summary>
/// Far more statements than the connection pool holds, started at once: the helper runs as many as the pool holds,
/// queues a bounded number behind them and refuses the rest at once; no thread waits on the database, so the
/// statement after the flood runs as soon as the queue ahead of it has.
/// </summary>
public sealed class StatementFloodTests : IClassFixture<DatabaseFixture>
{
    private const int POOL = 4;
    private const int WAITING = 200;
    private const int FLOOD = 3000;

    private readonly TestDatabase _db;

    public StatementFloodTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    [Fact]
    public void A_flood_of_statements_is_bounded_refused_past_the_queue_and_the_next_statement_runs_within_seconds()
    {
        // A pool of its own (its own size makes its own connection string) with a short open time-out, as under a
        // flood the pool's open time-outs are what set off the failure path.
        DatabaseSettings settings = Copy(_db.Settings, POOL, WAITING);
        var helper = new SQLHelper(settings);
        using LogCapture log = LogCapture.Begin().Expect("refused");

        int succeeded = 0;
        int failed = 0;
        int mostRunning = 0;
        var sleep = new SqlQuery("Sleep", "SELECT SLEEP(0.02);");
        for (int i = 0; i < FLOOD; i++)
        {
            helper.Select(sleep, null, () => Interlocked.Increment(ref succeeded), () => Interlocked.Increment(ref failed));
            mostRunning = Math.Max(mostRunning, helper.RunningStatements);
        }

        // The flood has ended: the statement after it runs within seconds, however the flood went.
        var after = new Outcome();
        var watch = Stopwatch.StartNew();
        helper.Select(new SqlQuery("After", "SELECT 1;"), null, after.Succes, after.Fail);
        string afterKind = after.Wait(TimeSpan.FromSeconds(10));
        if (afterKind != "succes")
        {
            // Refused because the queue was still full when it came: the next one gets through.
            Assert.Equal("fail", afterKind);
            Wait.Until(() => helper.WaitingStatements < WAITING, "room in the queue", limitMs: 10_000);
            var again = new Outcome();
            helper.Select(new SqlQuery("After", "SELECT 1;"), null, again.Succes, again.Fail);
            Assert.Equal("succes", again.Wait(TimeSpan.FromSeconds(10) - watch.Elapsed));
        }

        Assert.True(helper.WaitForQueries(TimeSpan.FromSeconds(30)), "statements still under way");
        Assert.True(mostRunning <= POOL, "statements running at once: " + mostRunning);
        Assert.Equal(FLOOD, succeeded + failed);

        // Every statement past the queue was refused at once, not timed out: the ones admitted all ran.
        Assert.True(succeeded >= WAITING, "succeeded " + succeeded);
        Assert.Equal(failed, (int)helper.RefusedStatements - (afterKind == "fail" ? 1 : 0));
        Assert.Equal(0, log.Count(Log.Level.Error));

        // One refusal line per interval, with the count, not one per statement.
        int lines = log.Lines.Count(l => l.Message.Contains("refused", StringComparison.Ordinal));
        Assert.InRange(lines, 1, 3);
    }

    [Fact]
    public void A_refused_statement_reports_its_failure_on_a_pool_thread_not_on_the_caller()
    {
        var helper = new SQLHelper(Copy(_db.Settings, 1, 0));
        using LogCapture log = LogCapture.Begin().Expect("refused");
        var blocker = new Outcome();
        helper.Select(new SqlQuery("Sleep", "SELECT SLEEP(0.5);"), null, blocker.Succes, blocker.Fail);

        int callerThread = Environment.CurrentManagedThreadId;
        int failThread = callerThread;
        var refused = new Outcome();
        helper.Select(new SqlQuery("One", "SELECT 1;"), null, refused.Succes, () =>
        {
            failThread = Environment.CurrentManagedThreadId;
            refused.Fail();
        });

        Assert.Equal("fail", refused.Wait());
        Assert.NotEqual(callerThread, failThread);
        Assert.Equal("succes", blocker.Wait());
        Assert.Equal(1, helper.RefusedStatements);
    }

    private static DatabaseSettings Copy(DatabaseSettings s, int pool, int waiting) => new()
    {
        Host = s.Host,
        Port = s.Port,
        User = s.User,
        Password = s.Password,
        Catalog = s.Catalog,
        MaxPoolSize = pool,
        MaxWaitingStatements = waiting,
        ConnectTimeoutSeconds = 1,
        CommandTimeoutSeconds = 5,
        ResetSessionOnOpen = s.ResetSessionOnOpen,
    };
}
