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

/// <summary>A database instance of its own, so stopping it pauses no other test.</summary>
public sealed class PausableMetaDb : MetaDb
{
    public PausableMetaDb()
        : base("metapause")
    {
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
        var pause = new Thread(() =>
        {
            Thread.Sleep(300);
            _db.Pause(TimeSpan.FromSeconds(pauseSeconds));
        });
        pause.Start();

        ledger.Run(operations: 2000, threads: 16, seed: pauseSeconds);
        pause.Join();

        ledger.AssertBooksAgree();
        Assert.All(log.Lines.Where(l => l.Level == Quenk.Log.Level.Error), l => Assert.StartsWith("Meta-game transaction failed", l.Message));
    }
}
