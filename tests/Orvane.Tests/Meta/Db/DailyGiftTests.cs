/*
 * Opens gifts back to back for one player and compares what the manager reports, what the database
 * stores and what the player is paid, all through the database of the shared MetaDb fixture.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.Tests.Meta.Db;

public class DailyGiftTests : IClassFixture<MetaDb>
{
    private readonly MetaDb _db;

    public DailyGiftTests(MetaDb db)
    {
        _db = db;
    }

    [Fact]
    public void Openings_walk_week_zero_once_then_repeat_week_one_and_pay_each_day()
    {
        // A reload time of zero lets the loop open the next gift at once.
        DailyGiftManager gifts = Manager(reloadMinutes: 0);
        var player = new LedgerPlayer(_db, 0, 0);
        var unlocked = new List<byte>();
        var days = new List<(int, int)>();

        // Sixteen openings cover both weeks and the wrap: seven days of week 0, seven of week 1,
        // then days 0 and 1 of week 1 again, which leaves (2, 1) as next.
        for (int i = 0; i < 16; i++)
        {
            // Next is read before opening, because a successful opening moves it on.
            days.Add(player.Gift.Next);
            var done = new Outcome<DailyGiftOpenResult>();
            gifts.OpenGift(player.Gift, player.Id, player.Wallet, unlocked.Add, done.SuccessWith(), done.FailWith());
            Assert.Equal(("success", DailyGiftOpenResult.Successful), done.Wait());
        }

        Assert.Equal(Enumerable.Range(0, 7).Select(d => (d, 0)).Concat(Enumerable.Range(0, 7).Select(d => (d, 1))).Concat(new[] { (0, 1), (1, 1) }), days);
        Assert.Equal((2, 1), player.Gift.Next);
        Assert.Equal((16, 2, 1), (Stored(player, "RECIEVE_COUNT"), Stored(player, "DAY"), Stored(player, "WEEK")));
        Ledger(gifts).AssertGiftMoney(player, 16);
        // The sequences must match in order and length, so an extra unlock in the repeated week
        // fails here.
        Assert.Equal(gifts.GetGiftInfos(0).Where(g => g.GiftType == GiftTypes.Character).Select(g => (byte)g.Value), unlocked);
        Assert.Equal(unlocked.Count, _db.ReadLong("SELECT COUNT(*) FROM PlayerCharacterGrade WHERE ID = @id AND UNLOCKED;", ("id", player.Id)));
    }

    private long Stored(LedgerPlayer player, string column) =>
        _db.ReadLong("SELECT " + column + " FROM PlayerDailyGift WHERE ID = @id;", ("id", player.Id));

    private DailyGiftManager Manager(int reloadMinutes)
    {
        var loaded = Outcome.New();
        var manager = new DailyGiftManager(_db.Database, () => reloadMinutes, loaded.Success());
        loaded.Wait();
        return manager;
    }

    private MoneyLedger Ledger(DailyGiftManager gifts) => new(_db, 0, gifts);
}
