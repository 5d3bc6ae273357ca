using System.Data;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// Statements and meta-game calls as the helper admits them: each runs in the flow of whoever asked for it, whether it
/// started at once or waited for a running slot (the owner a peer's request set decides whose turn a statement
/// started from its callbacks waits for), and a transaction the database rolls back to break a deadlock runs again
/// whole on a fresh transaction, its caller told once.
/// </summary>
public sealed class AdmittedWorkTests : IClassFixture<MetaDb>
{
    private const int OWNER = 4242;
    private readonly MetaDb _db;

    public AdmittedWorkTests(MetaDb db)
    {
        _db = db;
    }

    [Theory]
    [InlineData("select", false)]
    [InlineData("select", true)]
    [InlineData("change", false)]
    [InlineData("change", true)]
    [InlineData("transaction", false)]
    [InlineData("transaction", true)]
    [InlineData("statement alone", false)]
    [InlineData("statement alone", true)]
    [InlineData("read alone", false)]
    [InlineData("read alone", true)]
    public void A_call_calls_back_in_the_flow_of_whoever_asked_for_it(string kind, bool waited)
    {
        var helper = new SQLHelper(_db.Test.Settings with { MaxRunningStatements = 1 });
        var meta = new MetaDatabase(helper.ConnectionString, helper);
        long id = _db.NewPlayer(0, 5);

        // The one running slot is held by a statement of the server's own until its callback is let go; or it has
        // ended, and the call starts at once.
        using var release = new ManualResetEventSlim(!waited);
        var blocker = Outcome.New();
        helper.Select(new SqlQuery("Hold", "SELECT 1;"), null, () =>
        {
            release.Wait();
            blocker.Success()();
        }, blocker.Fail());
        if (!waited)
        {
            Assert.True(helper.WaitForQueries(TimeSpan.FromSeconds(30)), "the first statement still under way");
        }

        int seen = -1;
        var done = Outcome.New();
        Action succeeded = () =>
        {
            seen = WorkOwner.Current;
            done.Success()();
        };
        using (WorkOwner.Enter(OWNER))
        {
            Start(kind, helper, meta, id, succeeded, done.Fail());
        }

        Assert.Equal(waited ? 1 : 0, helper.WaitingStatements);
        release.Set();

        Assert.Equal("success", blocker.Wait().Which);
        Assert.Equal("success", done.Wait().Which);
        Assert.Equal(OWNER, Volatile.Read(ref seen));
        Assert.Equal(0, WorkOwner.Current);
        Assert.True(helper.WaitForQueries(TimeSpan.FromSeconds(30)), "calls still under way");
        Assert.Equal((1, 1), (blocker.Calls, done.Calls));
    }

    [Fact]
    public void A_transaction_the_database_broke_a_deadlock_with_runs_again_whole_and_each_caller_is_told_once()
    {
        var helper = new SQLHelper(_db.Test.Settings);
        var meta = new MetaDatabase(helper.ConnectionString, helper);
        long first = _db.NewPlayer(0, 0);
        long second = _db.NewPlayer(0, 0);
        const string RAISE = "UPDATE PLAYERS_WALLET SET VALUE = VALUE + 1 WHERE ID = @id AND COIN_TYPE = 1;";

        // Each transaction's first run locks one row, waits until the other has locked the other, then asks for it:
        // a lock cycle, which the database breaks by rolling one back.
        var bothLocked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int locked = 0;
        int runs = 0;
        var outcomes = new[] { Outcome.New(), Outcome.New() };
        for (int t = 0; t < 2; t++)
        {
            (long a, long b) = t == 0 ? (first, second) : (second, first);
            int run = 0;
            meta.RunTransaction(
                async tx =>
                {
                    Interlocked.Increment(ref runs);
                    await tx.ExecuteAsync(RAISE, ("id", a));
                    if (Interlocked.Increment(ref run) == 1)
                    {
                        if (Interlocked.Increment(ref locked) == 2)
                        {
                            bothLocked.SetResult();
                        }

                        await bothLocked.Task;
                    }

                    await tx.ExecuteAsync(RAISE, ("id", b));
                    return true;
                },
                outcomes[t].Success(),
                outcomes[t].Fail(),
                outcomes[t].Fail());
        }

        Assert.Equal(("success", "success"), (outcomes[0].Wait().Which, outcomes[1].Wait().Which));
        Assert.Equal(3, Volatile.Read(ref runs));
        Assert.Equal((2, 2), (_db.StoredBalance(first, MoneyType.Soft), _db.StoredBalance(second, MoneyType.Soft)));
        Assert.True(helper.WaitForQueries(TimeSpan.FromSeconds(30)), "calls still under way");
        Assert.Equal((1, 1), (outcomes[0].Calls, outcomes[1].Calls));
    }

    private static void Start(string kind, SQLHelper helper, MetaDatabase meta, long id, Action succeeded, Action failed)
    {
        var read = new SqlQuery("Wallet", "SELECT COIN_TYPE, VALUE FROM PLAYERS_WALLET WHERE ID = @id;", new SqlParam("@id", id));
        var change = new SqlQuery("Raise", "UPDATE PLAYERS_WALLET SET VALUE = VALUE + 1 WHERE ID = @id AND COIN_TYPE = 1;", new SqlParam("@id", id));
        switch (kind)
        {
            case "select":
                helper.Select(read, null, succeeded, failed);
                break;
            case "change":
                helper.ExecuteNonQuery(change, succeeded, failed);
                break;
            case "transaction":
                meta.RunTransaction(async tx => await tx.ExecuteAsync(change) == 1, succeeded, failed, failed);
                break;
            case "statement alone":
                meta.RunStatement(change, rows => (rows == 1 ? succeeded : failed)(), failed);
                break;
            case "read alone":
                int rows = 0;
                meta.RunRead(read, (IDataRecord _) => rows++, () => (rows == 2 ? succeeded : failed)(), failed);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
