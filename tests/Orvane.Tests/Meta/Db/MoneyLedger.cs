using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Network.Lobby;
using Orvane.Server;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// Many threads run random money operations against a few players; afterwards the database, the wallets in memory
/// and the test's own count must agree to the unit.
/// </summary>
internal sealed class MoneyLedger
{
    public const int UPGRADE_COST = 10;


    private readonly MetaDb _db;
    private readonly DailyGiftManager _gifts;
    private int _pending;
    private int _answered;

    public MoneyLedger(MetaDb db, int players, DailyGiftManager? gifts = null)
    {
        _db = db;
        if (gifts == null)
        {
            var loaded = Outcome.New();
            gifts = new DailyGiftManager(db.Database, () => 0, loaded.Success());
            loaded.Wait();
        }

        _gifts = gifts;
        Players = Enumerable.Range(0, players).Select(_ => new LedgerPlayer(db, 500, 500)).ToArray();
    }

    public LedgerPlayer[] Players { get; }

    public DailyGiftManager Gifts => _gifts;

    /// <summary>Operations answered so far.</summary>
    public int Answered => Volatile.Read(ref _answered);

    /// <summary>Runs <paramref name="operations"/> random operations on <paramref name="threads"/> threads and waits for every answer.</summary>
    public void Run(int operations, int threads, int seed)
    {
        int perThread = operations / threads;
        // Threads of their own, not pool threads: the test's waiting must not slow the database callbacks it waits for.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        Thread[] workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            try
            {
                // Each thread waits for the answer to its operation before the next one, as a client does.
                var random = new System.Random(seed + t);
                using var answered = new SemaphoreSlim(0);
                for (int i = 0; i < perThread; i++)
                {
                    RunOne(Players[random.Next(Players.Length)], random, answered);
                    if (!answered.Wait(TimeSpan.FromSeconds(30)))
                    {
                        throw new TimeoutException("an operation was never answered");
                    }
                }
            }
            catch (Exception ex)
            {
                failures.Enqueue(ex);
            }
        })).ToArray();
        foreach (Thread worker in workers)
        {
            worker.Start();
        }

        foreach (Thread worker in workers)
        {
            worker.Join();
        }

        Assert.Empty(failures);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _pending) == 0, TimeSpan.FromSeconds(20)), "operations still unanswered: " + _pending);
        foreach (LedgerPlayer player in Players)
        {
            // Whatever is still queued is paid now, so queued and paid can be compared.
            Begin();
            DailyQuestManager.PayQueuedRewards(player.Quests, player.Wallet, paid => { player.CountPaid(paid); player.Count(MoneyType.Hard, paid); End(); }, () => End());
        }

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _pending) == 0 && Players.All(p => !p.Wallet.IsWriting), TimeSpan.FromSeconds(60)), "writes did not settle");
    }

    /// <summary>Asserts that the database, memory and the count agree and that nothing is negative.</summary>
    public void AssertBooksAgree()
    {
        foreach (LedgerPlayer player in Players)
        {
            foreach (MoneyType type in new[] { MoneyType.Hard, MoneyType.Soft })
            {
                long expected = player.Expected(type) + GiftMoney(player.GiftsOpened, type);
                Assert.Equal(expected, _db.StoredBalance(player.Id, type));
                Assert.Equal(expected, player.Wallet.GetBalance(type));
                Assert.Equal(expected, player.Wallet.GetStoredBalance(type));
                Assert.True(expected >= 0);
            }

            Assert.Equal(player.GiftsOpened, _db.ReadLong("SELECT RECIEVE_COUNT FROM PlayerDailyGift WHERE ID = @id;", ("id", player.Id)));
            Assert.Equal(player.Upgrades, _db.ReadLong("SELECT CHARACTER_GRADE FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0;", ("id", player.Id)));
            Assert.Equal(player.QuestQueued, player.QuestPaid);
            Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", player.Id)));
        }
    }

    /// <summary>Asserts that the player's stored and held money is the start plus the first <paramref name="opened"/> days' gifts.</summary>
    public void AssertGiftMoney(LedgerPlayer player, int opened)
    {
        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(30)));
        foreach (MoneyType type in new[] { MoneyType.Hard, MoneyType.Soft })
        {
            long expected = player.Expected(type) + GiftMoney(opened, type);
            Assert.Equal((expected, expected), (_db.StoredBalance(player.Id, type), player.Wallet.GetBalance(type)));
        }
    }

    /// <summary>The money of the first <paramref name="opened"/> days of the calendar.</summary>
    public long GiftMoney(int opened, MoneyType type)
    {
        long sum = 0;
        (int day, int week) = (0, 0);
        for (int i = 0; i < opened; i++)
        {
            foreach (DailyGiftInfoParam gift in _gifts.GetGiftInfos(week).Where(g => g.Day == day))
            {
                if ((gift.GiftType == GiftTypes.HardMoney && type == MoneyType.Hard) || (gift.GiftType == GiftTypes.SoftMoney && type == MoneyType.Soft))
                {
                    sum += gift.Value;
                }
            }

            (day, week) = DailyGiftManager.NextDay(day, week);
        }

        return sum;
    }

    private void RunOne(LedgerPlayer player, System.Random random, SemaphoreSlim answered)
    {
        Action End = () =>
        {
            this.End();
            answered.Release();
        };
        MoneyType type = random.Next(2) == 0 ? MoneyType.Hard : MoneyType.Soft;
        int amount = random.Next(1, 200);
        Begin();
        switch (random.Next(6))
        {
            case 0:
            case 1:
                player.Wallet.Withdraw(type, amount, () => { player.Count(type, -amount); End(); }, End);
                break;
            case 2:
                player.Wallet.Refill(type, amount, () => { player.Count(type, amount); End(); }, End, Operation.Default);
                break;
            case 3:
                _gifts.OpenGift(player.Gift, player.Id, player.Wallet, null,
                    result => { if (result == DailyGiftOpenResult.Successful) { player.CountGift(); } End(); }, _ => End());
                break;
            case 4:
                // A completed quest queues its reward (which may fail while the database is away), then the player is paid.
                _db.Database.RunTransaction(
                    async tx => await tx.ExecuteAsync(Orvane.General.DB.Queries.InsertDailyQuestRewardQueue(player.Id, amount)) == 1,
                    () =>
                    {
                        player.CountQueued(amount);
                        DailyQuestManager.PayQueuedRewards(player.Quests, player.Wallet, paid => { player.CountPaid(paid); player.Count(MoneyType.Hard, paid); End(); }, End);
                    },
                    End,
                    End);
                break;
            default:
                // Priced for the grade this thread last saw: a purchase that raced another one is refused, not charged.
                var seen = new CharacterUpgradableParams(player.Upgrades, 0, 0, 0, 0, 0);
                UpgradePurchase.Buy(player.Wallet, player.Id, 0, CharacterUpgradeType.Grade, seen, UPGRADE_COST,
                    () => { player.CountUpgrade(); player.Count(MoneyType.Hard, -UPGRADE_COST); End(); }, End);
                break;
        }
    }

    private void Begin() => Interlocked.Increment(ref _pending);

    private void End()
    {
        Interlocked.Decrement(ref _pending);
        Interlocked.Increment(ref _answered);
    }
}
