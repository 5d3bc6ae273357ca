/*
 * Tests daily gifts against a real database: when a gift is ready, what it pays, and what is taken
 * back when a check or write fails. The constructor refills the calendar table and waits until the
 * manager has loaded it. Each test makes its own player and moves the stored opening date back
 * instead of waiting. The day lives both in the stored row and in DailyGiftData in memory, and
 * several tests set the two apart on purpose. Open, State and TimeToOpen block on an Outcome to
 * turn callbacks into results.
 */
using System.Diagnostics;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.Tests.Meta.Db;

/// <summary>Gift rules on a calendar of the test's own and on the database's clock.</summary>
public class DailyGiftCalendarTests : IClassFixture<MetaDb>
{
    /// <summary>
    /// In minutes: 1440 is 24 hours, or the 86400 seconds that the clock test counts with.
    /// </summary>
    private const int RELOAD_MIN = 1440;
    private readonly MetaDb _db;
    private readonly DailyGiftManager _gifts;

    public DailyGiftCalendarTests(MetaDb db)
    {
        _db = db;
        // The database is shared by the tests of this class, and one of them deletes calendar
        // rows, so the table is refilled each time.
        _db.Execute("DELETE FROM DAILY_GIFT_INFO;");
        // Day 0 pays 10 hard coins, 200 soft coins and character 3. Day 1 holds two kinds that the
        // server cannot pay.
        _db.Execute(
            "INSERT INTO DAILY_GIFT_INFO (DAY, WEEK, PRIZE_TYPE_ID, VALUE, IS_REPEATABLE) VALUES " +
            "(0, 0, 0, 10, FALSE), (0, 0, 1, 200, FALSE), (0, 0, 2, 3, FALSE), (1, 0, 3, 99, FALSE), (1, 0, 4, 99, FALSE);");
        var loaded = Outcome.New();
        _gifts = new DailyGiftManager(_db.Database, () => RELOAD_MIN, loaded.Success());
        // The calendar arrives through a callback; a gift opened earlier could meet an empty one.
        loaded.Wait();
    }

    [Fact]
    public void A_first_timer_is_ready_at_once_and_told_zero_seconds_whatever_the_stored_date()
    {
        var player = new LedgerPlayer(_db, 0, 0);
        // Started before the date is stored, so that the allowance below covers the whole time the
        // database clock may have moved.
        var elapsed = Stopwatch.StartNew();
        // If this date counted, 1430 minutes would be left; a first gift ignores it.
        StoreLastOpening(player.Id, minutesAgo: 10);

        (DailyGiftStateEventResult result, DailyGiftStateEvent sent) = State(player.Gift, player.Id);
        int seconds = TimeToOpen(player.Gift, player.Id);

        // The time check agrees with the state: a first gift is ready now (the menu's counter says "Get it!").
        Assert.Equal(DailyGiftStateEventResult.ReadyToOpen, result);
        Assert.Equal((0, 0, (byte)DailyGiftStateEventResult.ReadyToOpen, 0), (sent.Day.Value, sent.Week.Value, sent.Result.Value, sent.SecondsToOpen.Value));
        Assert.Equal(0, seconds);

        // After a first gift the wait is the reload period less the time since the last opening.
        var secondDay = new DailyGiftData(new PlayerDailyGiftParam { Id = player.Id, Day = 1 });
        // Only memory says day 1 here, while the row is still on day 0. The check takes the day
        // from the data it is given and the date from the row.
        int waited = TimeToOpen(secondDay, player.Id);
        int late = SecondsSince(elapsed);
        // (1440 - 10) * 60 = 85800 seconds at most, less what the steps took.
        Assert.InRange(waited, ((RELOAD_MIN - 10) * 60) - late, (RELOAD_MIN - 10) * 60);
    }

    [Fact]
    public void The_reload_period_runs_on_the_database_clock()
    {
        var player = new LedgerPlayer(_db, 0, 0);
        // Must agree with the day written to the row below, so that the date alone decides.
        player.Gift.SetDailyGiftParam(new PlayerDailyGiftParam { Id = player.Id, Day = 3, Week = 0 });
        var elapsed = Stopwatch.StartNew();
        // 86370 seconds is 30 short of the period. Those 30 seconds must also outlast the refused
        // opening that follows.
        _db.Execute("UPDATE PlayerDailyGift SET DAY = 3, LAST_RECIEVED_DATE = NOW() - INTERVAL 86370 SECOND WHERE ID = @id;", ("id", player.Id));

        (DailyGiftStateEventResult waiting, DailyGiftStateEvent sent) = State(player.Gift, player.Id);
        int late = SecondsSince(elapsed);
        var notOpen = new Outcome<DailyGiftOpenResult>();
        _gifts.OpenGift(player.Gift, player.Id, player.Wallet, null, notOpen.SuccessWith(), notOpen.FailWith());
        // A gift that is not ready is a normal answer, so NotOpen comes through the success
        // callback, not the failure one.
        Assert.Equal(("success", DailyGiftOpenResult.NotOpen), notOpen.Wait());

        _db.Execute("UPDATE PlayerDailyGift SET LAST_RECIEVED_DATE = NOW() - INTERVAL 86400 SECOND WHERE ID = @id;", ("id", player.Id));
        (DailyGiftStateEventResult ready, DailyGiftStateEvent _) = State(player.Gift, player.Id);

        Assert.Equal(DailyGiftStateEventResult.WaitForOpen, waiting);
        Assert.InRange(sent.SecondsToOpen.Value, 30 - late, 30);
        Assert.Equal((3, 0), (sent.Day.Value, sent.Week.Value));
        Assert.Equal(DailyGiftStateEventResult.ReadyToOpen, ready);
        // Neither the refused opening nor the state checks moved the stored day or counted a
        // receipt.
        Assert.Equal((3, 0), (Stored(player.Id, "DAY"), Stored(player.Id, "WEEK")));
        Assert.Equal(0, Stored(player.Id, "RECIEVE_COUNT"));
    }

    [Fact]
    public void A_day_pays_every_gift_it_holds_and_kinds_the_server_cannot_pay_only_warn()
    {
        var player = new LedgerPlayer(_db, 0, 0);
        var unlocked = new List<byte>();

        Assert.Equal(DailyGiftOpenResult.Successful, Open(player, unlocked));
        // Without this the second opening would meet the 24-hour wait.
        ReadyAgain(player.Id);
        using LogCapture log = LogCapture.Begin();
        // This is day 1, whose gifts only warn, yet the opening succeeds and the day moves on.
        Assert.Equal(DailyGiftOpenResult.Successful, Open(player, unlocked));

        Assert.Equal(2, log.Lines.Count(l => l.Level == Log.Level.Warning && l.Message == "AddGiftToPlayer: Unknown gift type!"));
        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(10)));
        // These are the amounts of day 0 alone; neither 99 of day 1 was paid.
        Assert.Equal((10, 200), (_db.StoredBalance(player.Id, MoneyType.Hard), _db.StoredBalance(player.Id, MoneyType.Soft)));
        Assert.Equal(new byte[] { 3 }, unlocked);
        Assert.Equal(1, _db.ReadLong("SELECT COUNT(*) FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 3 AND UNLOCKED;", ("id", player.Id)));
        Assert.Equal((2, 0, 2), (Stored(player.Id, "DAY"), Stored(player.Id, "WEEK"), Stored(player.Id, "RECIEVE_COUNT")));
    }

    [Fact]
    public void An_opening_that_cannot_be_stored_pays_nothing_and_keeps_the_gift()
    {
        var player = new LedgerPlayer(_db, 0, 0);
        // Coin type 1 is the soft balance. With its row gone, the 200 soft coins of day 0 cannot
        // be stored and the opening must fail.
        _db.Execute("DELETE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1;", ("id", player.Id));
        var unlocked = new List<byte>();
        using LogCapture log = LogCapture.Begin();

        var answer = new Outcome<DailyGiftOpenResult>();
        _gifts.OpenGift(player.Gift, player.Id, player.Wallet, unlocked.Add, answer.SuccessWith(), answer.FailWith());

        // A failed write answers through the failure callback, unlike a gift that is merely not
        // ready.
        Assert.Equal(("fail", DailyGiftOpenResult.NotOpen), answer.Wait());
        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, answer.Calls);
        Assert.Empty(unlocked);
        // The hard coins have a row of their own that could have been raised, so a zero here shows
        // that the whole opening was taken back, in memory too.
        Assert.Equal((0, 0), (_db.StoredBalance(player.Id, MoneyType.Hard), player.Wallet.GetBalance(MoneyType.Hard)));
        Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM PlayerCharacterGrade WHERE ID = @id AND UNLOCKED;", ("id", player.Id)));
        Assert.Equal((0, 0, 0), (Stored(player.Id, "DAY"), Stored(player.Id, "WEEK"), Stored(player.Id, "RECIEVE_COUNT")));
        // Memory stays on day 0, so the same gift can be tried again.
        Assert.Equal((0, 0), player.Gift.Next);
    }

    [Theory]
    [InlineData("moved a day on", 1, 0)]
    [InlineData("gone", 0, 0)]
    public void A_first_gift_whose_stored_row_is_not_where_memory_says_pays_and_unlocks_nothing(string row, int nextDay, int nextWeek)
    {
        // The first gift's check rides in the command of its writes and money: all of them must be taken back.
        var player = new LedgerPlayer(_db, 0, 0);
        _db.Execute(row == "gone" ? "DELETE FROM PlayerDailyGift WHERE ID = @id;" : "UPDATE PlayerDailyGift SET DAY = 1 WHERE ID = @id;", ("id", player.Id));
        var unlocked = new List<byte>();

        // Open accepts only the success callback, so a row that does not match counts as a
        // refusal, not as a failed write.
        Assert.Equal(DailyGiftOpenResult.NotOpen, Open(player, unlocked));

        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(10)));
        Assert.Empty(unlocked);
        Assert.Equal((0L, 0L), (_db.StoredBalance(player.Id, MoneyType.Hard), _db.StoredBalance(player.Id, MoneyType.Soft)));
        Assert.Equal((0L, 0L), (player.Wallet.GetBalance(MoneyType.Hard), player.Wallet.GetBalance(MoneyType.Soft)));
        Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM PlayerCharacterGrade WHERE ID = @id AND UNLOCKED;", ("id", player.Id)));
        Assert.Equal(row == "gone" ? 0 : 1, _db.ReadLong("SELECT COUNT(*) FROM PlayerDailyGift WHERE ID = @id;", ("id", player.Id)));
        // SUM over no rows is NULL, which COALESCE turns into 0 for the deleted row.
        Assert.Equal(0, _db.ReadLong("SELECT COALESCE(SUM(RECIEVE_COUNT), 0) FROM PlayerDailyGift WHERE ID = @id;", ("id", player.Id)));
        // The refusal also brings memory in line with the row: moved on, it follows to day 1; with
        // no row to follow, it stays on day 0.
        Assert.Equal((nextDay, nextWeek), player.Gift.Next);
    }

    [Theory]
    [InlineData(false, DailyGiftOpenResult.Successful)]
    [InlineData(true, DailyGiftOpenResult.NotOpen)]
    public void A_first_gift_of_a_character_alone_unlocks_it_only_when_its_row_stands(bool movedOn, DailyGiftOpenResult expected)
    {
        // No money moves: the check and the writes are the whole command, and a row not where memory says takes them back.
        _db.Execute("DELETE FROM DAILY_GIFT_INFO WHERE DAY = 0 AND WEEK = 0 AND PRIZE_TYPE_ID <> 2;");
        var loaded = Outcome.New();
        // A new manager is needed, because the one from the constructor loaded the calendar before
        // the rows were deleted.
        var gifts = new DailyGiftManager(_db.Database, () => RELOAD_MIN, loaded.Success());
        loaded.Wait();
        var player = new LedgerPlayer(_db, 0, 0);
        if (movedOn)
        {
            _db.Execute("UPDATE PlayerDailyGift SET DAY = 1 WHERE ID = @id;", ("id", player.Id));
        }

        var unlocked = new List<byte>();
        var answer = new Outcome<DailyGiftOpenResult>();
        gifts.OpenGift(player.Gift, player.Id, player.Wallet, unlocked.Add, answer.SuccessWith(), answer.FailWith());

        Assert.Equal(("success", expected), answer.Wait());
        Assert.Equal(movedOn ? Array.Empty<byte>() : new byte[] { 3 }, unlocked);
        Assert.Equal(movedOn ? 0 : 1, _db.ReadLong("SELECT COUNT(*) FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 3 AND UNLOCKED;", ("id", player.Id)));
        // Both cases end on day 1, one by the opening and one by the update above, so only the
        // receipt count tells them apart.
        Assert.Equal((1, 0, movedOn ? 0 : 1), (Stored(player.Id, "DAY"), Stored(player.Id, "WEEK"), Stored(player.Id, "RECIEVE_COUNT")));
        Assert.Equal((0L, 0L), (_db.StoredBalance(player.Id, MoneyType.Hard), _db.StoredBalance(player.Id, MoneyType.Soft)));
        Assert.Equal((1, 0), player.Gift.Next);
    }

    [Fact]
    public void A_player_without_a_gift_row_opens_the_first_gift_once_and_then_waits()
    {
        var player = new LedgerPlayer(_db, 0, 0);
        _db.Execute("DELETE FROM PlayerDailyGift WHERE ID = @id;", ("id", player.Id));
        // Fresh data counts as a first time, so a missing row is expected and gets created. Data
        // that came with the player has its opening refused when the row is gone.
        var data = new DailyGiftData();

        Assert.True(data.IsFirstTime);
        Assert.Equal(DailyGiftOpenResult.Successful, Open(player, null, data));
        // The first opening has just stored its date, so the reload period refuses this one.
        Assert.Equal(DailyGiftOpenResult.NotOpen, Open(player, null, data));

        Assert.False(data.IsFirstTime);
        Assert.Equal((1, 0, 1), (Stored(player.Id, "DAY"), Stored(player.Id, "WEEK"), Stored(player.Id, "RECIEVE_COUNT")));
        Assert.Equal(DailyGiftStateEventResult.WaitForOpen, State(data, player.Id).Result);
    }

    [Fact]
    public void The_calendar_is_served_whole_and_by_week()
    {
        Assert.Equal(5, _gifts.GetGiftInfos().Count);
        Assert.Equal(5, _gifts.GetGiftInfos(0).Count);
        // A week without gifts gives an empty list, not null.
        Assert.Empty(_gifts.GetGiftInfos(1));
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4 }, _gifts.GetGiftInfosTransmit(0).Select(t => t.GiftType.Value));
        Assert.Equal(RELOAD_MIN * 60, _gifts.GetDailyGiftReloadTimeInSec());
    }

    [Fact]
    public void After_an_opening_whose_answer_was_lost_the_player_catches_up_with_the_stored_day_and_opens_the_next_gift()
    {
        // The wrapper reaches the opening only through the player, since _gifts was built on the
        // plain database.
        var database = new LosingDatabase(_db.Database);
        var player = new LedgerPlayer(_db, 0, 0, database);

        // The opening commits, but its answer is lost: the player hears NotOpen and memory stays on day 0.
        database.LoseNextAnswer = true;
        var lost = new Outcome<DailyGiftOpenResult>();
        using (LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            _gifts.OpenGift(player.Gift, player.Id, player.Wallet, null, lost.SuccessWith(), lost.FailWith());
            Assert.Equal(("fail", DailyGiftOpenResult.NotOpen), lost.Wait());
        }

        // The row has moved on to day 1 while memory still holds day 0.
        Assert.Equal(1, Stored(player.Id, "DAY"));
        ReadyAgain(player.Id);
        // The gift is ready by date, but memory and row disagree, so this opening only corrects
        // memory. The next one can then succeed.
        Assert.Equal(DailyGiftOpenResult.NotOpen, Open(player, null));
        Assert.Equal((1, 0), player.Gift.Next);
        Assert.Equal(DailyGiftOpenResult.Successful, Open(player, null));
        // Two receipts: the lost opening and the last one. The refused attempt between them added
        // none.
        Assert.Equal((2, 2), (Stored(player.Id, "DAY"), Stored(player.Id, "RECIEVE_COUNT")));
    }

    /// <summary>
    /// Opens a gift and demands an answer through the success callback, so tests that expect a
    /// failed write call OpenGift themselves. Without data it uses the player's own; a null list
    /// passes no unlock callback.
    /// </summary>
    private DailyGiftOpenResult Open(LedgerPlayer player, List<byte>? unlocked, DailyGiftData? data = null)
    {
        var answer = new Outcome<DailyGiftOpenResult>();
        _gifts.OpenGift(data ?? player.Gift, player.Id, player.Wallet, unlocked == null ? null : unlocked.Add, answer.SuccessWith(), answer.FailWith());
        (string which, DailyGiftOpenResult result) = answer.Wait();
        Assert.Equal("success", which);
        return result;
    }

    /// <summary>
    /// Returns the answer with the event sent to the player. The event must be sent before the
    /// answer arrives, or the returned event would be null.
    /// </summary>
    private (DailyGiftStateEventResult Result, DailyGiftStateEvent Sent) State(DailyGiftData data, long id)
    {
        DailyGiftStateEvent? sent = null;
        var answer = new Outcome<DailyGiftStateEventResult>();
        _gifts.CheckGiftState(data, id, e => sent = e, answer.SuccessWith(), answer.Fail());
        (string which, DailyGiftStateEventResult result) = answer.Wait();
        Assert.Equal("success", which);
        return (result, sent!);
    }

    private int TimeToOpen(DailyGiftData data, long id)
    {
        var answer = new Outcome<int>();
        _gifts.TimeToOpenCheck(data, id, answer.SuccessWith(), answer.Fail());
        return answer.Wait().Value;
    }

    // Whole seconds the database's clock may have moved on while a step ran (a loaded machine runs them slowly), plus
    // one for the second the step started in.
    private static int SecondsSince(Stopwatch elapsed) => (int)Math.Ceiling(elapsed.Elapsed.TotalSeconds) + 1;

    /// <summary>
    /// The date is worked out from NOW() in the database, the clock that the reload period is
    /// measured on, so the test machine's clock plays no part.
    /// </summary>
    private void StoreLastOpening(long id, int minutesAgo) =>
        _db.Execute("UPDATE PlayerDailyGift SET LAST_RECIEVED_DATE = NOW() - INTERVAL @m MINUTE WHERE ID = @id;", ("m", minutesAgo), ("id", id));

    /// <summary>
    /// One minute more than the period, 1441 minutes back, so the gift is clearly ready.
    /// </summary>
    private void ReadyAgain(long id) => StoreLastOpening(id, RELOAD_MIN + 1);

    /// <summary>
    /// A column name cannot be passed as an SQL parameter, so it is joined into the text; callers
    /// here pass fixed names only.
    /// </summary>
    private long Stored(long id, string column) => _db.ReadLong("SELECT " + column + " FROM PlayerDailyGift WHERE ID = @id;", ("id", id));
}
