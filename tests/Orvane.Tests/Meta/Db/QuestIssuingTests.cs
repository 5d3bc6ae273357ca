using Orvane.General.DB;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Server.ActorData;

namespace Orvane.Tests.Meta.Db;

public class QuestIssuingTests : IClassFixture<MetaDb>
{
    private const int PLAYERS = 24;
    private readonly MetaDb _db;

    public QuestIssuingTests(MetaDb db)
    {
        _db = db;
    }

    [Fact]
    public void New_players_issued_their_quests_at_once_do_not_deadlock_each_other()
    {
        // New players have no quest rows yet, so all of them insert after the table's last row: a lock taken on
        // that gap by one player's read made every pair of them roll back for a deadlock and try again.
        var counting = new CountingDatabase(_db.Database);
        var manager = new DailyQuestManager(counting, random: new Quenk.Random(5));
        long[] ids = Enumerable.Range(0, PLAYERS).Select(_ => _db.NewPlayer(0, 0)).ToArray();
        var sessions = ids.Select(id => new DailyQuestData(() => id)).ToArray();
        using var start = new Barrier(PLAYERS);

        Thread[] threads = sessions.Select(session => new Thread(() =>
        {
            start.SignalAndWait();
            manager.FillQuestInfos(session, 8, 20);
        })).ToArray();
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.True(SpinWait.SpinUntil(() => ids.All(id => StoredCount(id) == 3), TimeSpan.FromSeconds(30)), "every player's three quests are stored");
        Assert.Equal((PLAYERS, PLAYERS), (counting.Transactions, counting.Runs));
    }

    private long StoredCount(long id) => _db.ReadLong("SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS WHERE ID = @id;", ("id", id));

    // Counts the transactions asked for and how often their work ran: the database runs the work again only after
    // rolling it back for a deadlock.
    private sealed class CountingDatabase : IMetaDatabase
    {
        private readonly IMetaDatabase _inner;
        private int _transactions;
        private int _runs;

        public CountingDatabase(IMetaDatabase inner)
        {
            _inner = inner;
        }

        public int Transactions => Volatile.Read(ref _transactions);

        public int Runs => Volatile.Read(ref _runs);

        public void RunTransaction(Func<IMetaTransaction, Task<bool>> work, Action? onCommitted, Action? onRefused, Action? onFail)
        {
            Interlocked.Increment(ref _transactions);
            _inner.RunTransaction(tx =>
            {
                Interlocked.Increment(ref _runs);
                return work(tx);
            }, onCommitted, onRefused, onFail);
        }
    }
}
