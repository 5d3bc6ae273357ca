namespace Orvane.Tests.Meta.Db;

public class MoneyLedgerTests : IClassFixture<MetaDb>
{
    private readonly MetaDb _db;

    public MoneyLedgerTests(MetaDb db)
    {
        _db = db;
    }

    [Fact]
    public void Ten_thousand_racing_operations_leave_database_memory_and_count_in_agreement()
    {
        var ledger = new MoneyLedger(_db, players: 4);

        ledger.Run(operations: 10000, threads: 16, seed: 1);

        ledger.AssertBooksAgree();
        Assert.All(ledger.Players, p => Assert.True(p.GiftsOpened > 7, "gifts ran past the first week"));
    }
}

/// <summary>
/// A database instance of its own, so stopping it pauses no other test; held for the run (a second run of the
/// checkout waits) and stopped afterwards, so the suite leaves only the shared instance running.
/// </summary>
public sealed class PausableMetaDb : MetaDb
{
    private const string NAME = "metapause";

    // Taken before the base constructor starts the instance (field initializers run first).
    private readonly IDisposable _exclusive = Orvane.Tests.Database.TestDatabase.TakeInstance(NAME);

    public PausableMetaDb()
        : base(NAME)
    {
    }

    public override void Dispose()
    {
        try
        {
            base.Dispose();
            Orvane.Tests.Database.TestDatabase.RunScript("db-stop", NAME);
        }
        finally
        {
            _exclusive.Dispose();
        }
    }
}

public class MoneyLedgerUnderPauseTests : IClassFixture<PausableMetaDb>
{
    private readonly PausableMetaDb _db;

    public MoneyLedgerUnderPauseTests(PausableMetaDb db)
    {
        _db = db;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void A_database_stopped_in_the_middle_makes_operations_wait_or_fail_and_the_books_still_agree(int pauseSeconds)
    {
        var ledger = new MoneyLedger(_db, players: 4);

        // A pause longer than the connect time-out (5 s) fails the transactions that needed a new connection:
        // their error lines are expected, and nothing else may be logged as an error.
        using Quenk.LogCapture log = Quenk.LogCapture.Begin().Expect("Meta-game transaction failed");
        // The pause comes once a tenth of the operations are answered, the rest meet it or follow it. However slow the
        // machine, it waits for that tenth; a run that ended first, or whose operations were all answered before the
        // database came back, met no pause and fails below.
        const int OPERATIONS = 2000;
        using var ran = new ManualResetEventSlim();
        int answeredAtPause = -1;
        int answeredAfterPause = -1;
        var pause = new Thread(() =>
        {
            SpinWait.SpinUntil(() => ledger.Answered >= OPERATIONS / 10 || ran.IsSet);
            if (!ran.IsSet)
            {
                answeredAtPause = ledger.Answered;
                _db.Pause(TimeSpan.FromSeconds(pauseSeconds));
                answeredAfterPause = ledger.Answered;
            }
        });
        pause.Start();

        try
        {
            ledger.Run(operations: OPERATIONS, threads: 16, seed: pauseSeconds);
        }
        finally
        {
            ran.Set();
            pause.Join();
        }

        Assert.True(answeredAtPause >= 0, "the run ended before its pause began (" + ledger.Answered + " of " + OPERATIONS + " operations answered): the database was never paused");
        Assert.True(
            answeredAfterPause < OPERATIONS,
            "all " + OPERATIONS + " operations were answered before the database came back (" + answeredAtPause + " when it stopped): the pause met none");
        ledger.AssertBooksAgree();
        Assert.All(log.Lines.Where(l => l.Level == Quenk.Log.Level.Error), l => Assert.StartsWith("Meta-game transaction failed", l.Message));
    }
}
