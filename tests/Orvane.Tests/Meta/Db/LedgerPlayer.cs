using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;
using Orvane.Server.ActorData;

namespace Orvane.Tests.Meta.Db;

/// <summary>One logged-in player of the money tests, with the test's own count of what its money should be.</summary>
internal sealed class LedgerPlayer
{
    private long _hard;
    private long _soft;
    private int _giftsOpened;
    private int _upgrades;
    private long _questQueued;
    private long _questPaid;

    public LedgerPlayer(MetaDb db, long hard, long soft, IMetaDatabase? database = null)
    {
        Hard0 = hard;
        Soft0 = soft;
        Id = db.NewPlayer(hard, soft);
        var identity = new UserIdentityExtension();
        identity.SetId(Id);
        Wallet = new Wallet(identity, () => "ledger", database ?? db.Database, null);
        var loaded = Outcome.New();
        Wallet.Refresh(loaded.Success());
        loaded.Wait();

        // The load answers before its queue is free: a change made in that moment would be written from the load's
        // thread, outside the flow (and the log capture) of the test that made it.
        WalletTests.Settle(Wallet);
        Gift = new DailyGiftData(new PlayerDailyGiftParam { Id = Id });
        Quests = new DailyQuestData(() => Id);
    }

    public long Id { get; }

    public long Hard0 { get; }

    public long Soft0 { get; }

    public Wallet Wallet { get; }

    public DailyGiftData Gift { get; }

    public DailyQuestData Quests { get; }

    public int GiftsOpened => Volatile.Read(ref _giftsOpened);

    public int Upgrades => Volatile.Read(ref _upgrades);

    public long QuestQueued => Interlocked.Read(ref _questQueued);

    public long QuestPaid => Interlocked.Read(ref _questPaid);

    /// <summary>What the test counted: the starting money plus every change reported as done.</summary>
    public long Expected(MoneyType type) => type == MoneyType.Hard ? Hard0 + Interlocked.Read(ref _hard) : Soft0 + Interlocked.Read(ref _soft);

    public void Count(MoneyType type, long change) => Interlocked.Add(ref type == MoneyType.Hard ? ref _hard : ref _soft, change);

    public void CountGift() => Interlocked.Increment(ref _giftsOpened);

    public void CountUpgrade() => Interlocked.Increment(ref _upgrades);

    public void CountQueued(long value) => Interlocked.Add(ref _questQueued, value);

    public void CountPaid(long value) => Interlocked.Add(ref _questPaid, value);
}
