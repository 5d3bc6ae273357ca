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
