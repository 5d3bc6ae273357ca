/*
 * Takes a database instance down by stopping or freezing its process, and checks that statements
 * fail in bounded time and that the same helper serves again afterwards. The nested Instance
 * fixture is built once for the class and holds the instance's lock, its database, a helper with
 * short time-outs and one registered player. The tests share that state, so a test that takes the
 * database down must bring it back in a finally block. AssertServes, a write followed by a read,
 * marks the working state before and after each outage.
 */
using System.Diagnostics;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Tests.Database;
using Quenk;

namespace Orvane.Tests.Persistence;

/// <summary>
/// The database stopped or paused under the server. These run on a MariaDB instance of their own
/// ("outage"), so the shared one keeps serving the other tests; the instance is stopped afterwards.
/// </summary>
public sealed class OutageTests : IClassFixture<OutageTests.Instance>
{
    private const string NAME = "outage";

    // Connection and command time-outs of 2 s: a failure must arrive well within this bound.
    private static readonly TimeSpan BOUND = TimeSpan.FromSeconds(8);

    private readonly Instance _instance;

    public OutageTests(Instance instance)
    {
        _instance = instance;
    }

    public sealed class Instance : IDisposable
    {
        private readonly IDisposable _exclusive;

        public Instance()
        {
            // Two test runs of one checkout at once would stop each other's instance: the second waits.
            _exclusive = TestDatabase.TakeInstance(NAME);
            Database = TestDatabase.Create("outage", NAME);
            // Only this helper has the short time-outs. The registration on the next line goes
            // through the database's own facade and helper.
            Helper = new SQLHelper(Database.Settings.WithTimeouts(2, 2));
            Player = Players.Register(Database, "outage");
        }

        public TestDatabase Database { get; }

        public SQLHelper Helper { get; }

        public long Player { get; }

        public void Dispose()
        {
            // The database object is disposed while its server still runs, and only then is the
            // server stopped. The lock is released last and in a finally block, so a failing
            // script does not leave another waiting run blocked.
            try
            {
                Database.Dispose();
                TestDatabase.RunScript("db-stop", NAME);
            }
            finally
            {
                _exclusive.Dispose();
            }
        }
    }

    [Fact]
    public void A_stopped_database_fails_statements_quickly_logs_once_and_serves_again_after_a_restart()
    {
        SQLHelper helper = _instance.Helper;
        // A working write first shows that the failures below come from the stop and not from a
        // broken setup.
        AssertServes(helper);
        using LogCapture log = LogCapture.Begin().Expect("database unreachable");

        // A statement under way when the database goes down is reported, not dropped.
        var running = new Outcome();
        helper.Select(new SqlQuery("Sleep", "SELECT SLEEP(20);"), null, running.Succes, running.Fail);
        // Stopping before the sleep has reached the server would test a refused connection instead
        // of a statement under way. The poll uses the database's own access, not the helper under
        // test, and leaves out its own connection.
        Assert.True(
            SpinWait.SpinUntil(() => Convert.ToInt64(_instance.Database.Scalar("SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE ID <> CONNECTION_ID() AND INFO LIKE 'SELECT SLEEP(20)%';"), System.Globalization.CultureInfo.InvariantCulture) > 0, BOUND),
            "the statement never reached the database");
        TestDatabase.RunScript("db-stop", NAME);
        try
        {
            Assert.Equal("fail", running.Wait(BOUND));

            // The twelve updates are issued without waiting in between, and the 8 s bound covers
            // them together. Run one after another at 2 s each they would need 24 s, so the bound
            // also catches failures that queue up behind each other.
            const int N = 12;
            var outcomes = new Outcome[N];
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < N; i++)
            {
                outcomes[i] = new Outcome();
                helper.ExecuteNonQuery(Queries.UpdatePlayerBalance(_instance.Player, i, MoneyType.Soft), outcomes[i].Succes, outcomes[i].Fail);
            }

            Assert.All(outcomes, o => Assert.Equal("fail", o.Wait(BOUND)));
            Assert.True(watch.Elapsed < BOUND, "failures took " + watch.Elapsed);
            // The helper's queries must have ended before the log is read, or a late error line
            // could be missed in the count.
            Assert.True(helper.WaitForQueries(BOUND));
            // One line per kind of outage (cannot reach it; too slow), not one per statement.
            string[] errors = log.Lines.Where(l => l.Level == Log.Level.Error).Select(l => l.Message).ToArray();
            Assert.True(errors.Length is >= 1 and <= 2, "error lines: " + string.Join(" || ", errors));
            Assert.All(errors, e => Assert.Contains("further failures of this kind are not logged", e, StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion above fails, because the other tests of the class use
            // the same instance.
            TestDatabase.RunScript("db-start", NAME);
        }

        AssertServes(helper);
        Assert.True(log.Contains("database reachable again", Log.Level.Warning));
    }

    [Fact]
    public void A_paused_database_fails_statements_within_the_time_outs_and_serves_again_when_resumed()
    {
        SQLHelper helper = _instance.Helper;
        AssertServes(helper);
        int pid = int.Parse(File.ReadAllText(Path.Combine(TestDatabase.Checkout, ".run", NAME, "mariadbd.pid")).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // A paused database is either too slow to answer a statement on a connection it holds, or too slow to take a
        // new one: either outage line may come.
        using LogCapture log = LogCapture.Begin().Expect("database unreachable").Expect("database timed out");

        // STOP freezes the process but leaves its sockets open. Connections are then not refused,
        // they just get no answer, so it takes a time-out to end a statement.
        Signal("STOP", pid);
        try
        {
            var outcomes = new Outcome[4];
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < outcomes.Length; i++)
            {
                outcomes[i] = new Outcome();
                helper.Select(Queries.SelectPlayerWallet(_instance.Player), null, outcomes[i].Succes, outcomes[i].Fail);
            }

            Assert.All(outcomes, o => Assert.Equal("fail", o.Wait(BOUND)));
            Assert.True(watch.Elapsed < BOUND, "failures took " + watch.Elapsed);
        }
        finally
        {
            // A process left frozen would hang the tests that follow and the fixture's own
            // clean-up.
            Signal("CONT", pid);
        }

        Assert.True(helper.WaitForQueries(BOUND));
        AssertServes(helper);
    }

    [Fact]
    public void Starting_a_running_instance_again_reuses_it()
    {
        string folder = Path.Combine(TestDatabase.Checkout, ".run", NAME);
        // An unchanged process id shows that no new server was started, and unchanged client
        // settings show that the running one's access data were kept.
        string before = File.ReadAllText(Path.Combine(folder, "mariadbd.pid")) + File.ReadAllText(Path.Combine(folder, "client.conf"));

        TestDatabase.RunScript("db-start", NAME);

        Assert.Equal(before, File.ReadAllText(Path.Combine(folder, "mariadbd.pid")) + File.ReadAllText(Path.Combine(folder, "client.conf")));
        // Unix file modes are not supported on Windows. The comparison is exact: read and write
        // for the owner, and no bit for group or others.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "client.conf")));
        }

        AssertServes(_instance.Helper);
    }

    /// <summary>
    /// Writes a hard balance of 77 through the given helper and reads it back through the
    /// database's own access, so a success callback without a stored value does not pass. Coin type
    /// 0 in the query is MoneyType.Hard.
    /// </summary>
    private void AssertServes(SQLHelper helper)
    {
        var outcome = new Outcome();
        helper.ExecuteNonQuery(Queries.UpdatePlayerBalance(_instance.Player, 77, MoneyType.Hard), outcome.Succes, outcome.Fail);
        bool served = outcome.Wait(BOUND) == "succes";
        Assert.True(served);
        Assert.Equal("77", Players.Text(_instance.Database, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @ID AND COIN_TYPE = 0", _instance.Player));
    }

    /// <summary>
    /// Runs the system's kill program, so its caller needs a Unix-like platform. A non-zero exit
    /// code, as for a process that no longer exists, fails the test.
    /// </summary>
    private static void Signal(string signal, int pid)
    {
        using Process kill = Process.Start("kill", "-" + signal + " " + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
