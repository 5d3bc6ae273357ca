using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;
using Quenk;

namespace Orvane.Tests.Meta.Db;

/// <summary>Match credits that met a database failure, when the server stops before their timers come round.</summary>
public class WaitingCreditsTests : IClassFixture<MetaDb>
{
    // Far above any write here: the stop's limit, not a figure the tests measure.
    private static readonly TimeSpan STOP_LIMIT = TimeSpan.FromSeconds(30);

    private readonly MetaDb _db;

    public WaitingCreditsTests(MetaDb db)
    {
        _db = db;
    }

    [Theory]
    [InlineData(false, 75, 0)] // the database is back: the credit lands at the stop, not after its timer
    [InlineData(true, 50, 1)] // still away: given up in one line an operator can pay it by
    public void A_credit_waiting_on_its_timer_is_written_at_the_stop(bool away, long stored, int givenUp)
    {
        using LogCapture log = LogCapture.Begin().Expect("is given up");
        (long id, ManualClock clock, UnreachableFirst link, WaitingCredits credits, Wallet wallet) = PrizeThatMetTheDatabaseAway();
        Assert.Equal((1, 1, 50), (wallet.CreditsWaiting, credits.Count, _db.StoredBalance(id, MoneyType.Soft)));

        link.Down = away;
        Assert.True(credits.WriteAllNow(STOP_LIMIT));
        WalletTests.Settle(wallet);

        Assert.Equal((stored, 0, 0), (_db.StoredBalance(id, MoneyType.Soft), wallet.CreditsWaiting, credits.Count));
        Assert.Equal(givenUp, GivenUp(log, id, "25 Soft"));

        // The timer it waited on is gone with it: nothing more is tried.
        int attempts = link.Attempts;
        link.Down = false;
        clock.Advance(60_000);
        WalletTests.Settle(wallet);
        Assert.Equal((stored, attempts), (_db.StoredBalance(id, MoneyType.Soft), link.Attempts));
    }

    // The timer came round just before the stop: the credit is in the wallet's queue (behind a write held up by the
    // database), no longer waiting, and the stop must not make it a second time.
    [Theory]
    [InlineData(false, 75, 0)]
    [InlineData(true, 50, 1)] // its write fails after the stop began: no timer any more, it is given up
    public void A_credit_under_way_at_the_stop_is_not_made_again(bool away, long stored, int givenUp)
    {
        using LogCapture log = LogCapture.Begin().Expect("is given up");
        (long id, ManualClock clock, UnreachableFirst link, WaitingCredits credits, Wallet wallet) = PrizeThatMetTheDatabaseAway();
        var head = Outcome.New();
        using (var held = new RowLock(_db, "PLAYERS_WALLET"))
        {
            wallet.Refill(MoneyType.Hard, 1, head.Success(), head.Fail(), Operation.Default);
            held.WaitUntilBlocked("PLAYERS_WALLET");
            clock.Advance(1000);
            Assert.Equal((0, 0), (wallet.CreditsWaiting, credits.Count));

            Assert.True(credits.WriteAllNow(STOP_LIMIT));
            link.Down = away;
        }

        Assert.Equal("success", head.Wait().Which);
        WalletTests.Settle(wallet);
        Assert.Equal((stored, 0, 0), (_db.StoredBalance(id, MoneyType.Soft), wallet.CreditsWaiting, credits.Count));
        Assert.Equal(givenUp, GivenUp(log, id, "25 Soft"));

        link.Down = false;
        clock.Advance(60_000);
        WalletTests.Settle(wallet);
        Assert.Equal(stored, _db.StoredBalance(id, MoneyType.Soft));
    }

    [Fact]
    public void The_stop_writes_the_waiting_credits_of_every_wallet_of_its_server_and_no_other()
    {
        long first = _db.NewPlayer(0, 50);
        long second = _db.NewPlayer(0, 50);
        long elsewhere = _db.NewPlayer(0, 50);
        var clock = new ManualClock();
        var credits = new WaitingCredits();
        UnreachableFirst[] links = { new(_db.Database, down: 0), new(_db.Database, down: 0), new(_db.Database, down: 0) };
        Wallet[] wallets =
        {
            OnServer(first, links[0], credits, clock),
            OnServer(second, links[1], credits, clock),
            OnServer(elsewhere, links[2], new WaitingCredits(), clock),
        };

        // Two credits of the second player wait together: each lands once.
        Array.ForEach(links, l => l.Down = true);
        wallets[0].Refill(MoneyType.Soft, 25, null, null, Operation.RewardForMatch);
        wallets[1].Refill(MoneyType.Soft, 10, null, null, Operation.RewardForMatch);
        wallets[1].Refill(MoneyType.Hard, 3, null, null, Operation.Return);
        wallets[2].Refill(MoneyType.Soft, 25, null, null, Operation.RewardForMatch);
        Array.ForEach(wallets, WalletTests.Settle);
        Assert.Equal(3, credits.Count);
        Array.ForEach(links, l => l.Down = false);

        Assert.True(credits.WriteAllNow(STOP_LIMIT));
        Array.ForEach(wallets, WalletTests.Settle);

        Assert.Equal(
            (75L, 60L, 3L, 50L, 1),
            (_db.StoredBalance(first, MoneyType.Soft), _db.StoredBalance(second, MoneyType.Soft), _db.StoredBalance(second, MoneyType.Hard),
                _db.StoredBalance(elsewhere, MoneyType.Soft), wallets[2].CreditsWaiting));
    }

    // A player of 50 coins whose prize of 25 met the database away: its first write stored nothing, and it waits on its timer.
    private (long Id, ManualClock Clock, UnreachableFirst Link, WaitingCredits Credits, Wallet Wallet) PrizeThatMetTheDatabaseAway()
    {
        long id = _db.NewPlayer(0, 50);
        var clock = new ManualClock();
        var link = new UnreachableFirst(_db.Database, down: 1);
        var credits = new WaitingCredits();
        Wallet wallet = OnServer(id, link, credits, clock);
        wallet.Refill(MoneyType.Soft, 25, null, null, Operation.RewardForMatch);
        WalletTests.Settle(wallet);
        return (id, clock, link, credits, wallet);
    }

    private static int GivenUp(LogCapture log, long id, string sum) =>
        log.Lines.Count(l => l.Level == Log.Level.Error && l.Message.Contains("Wallet of " + id + ": a credit of " + sum + " is given up", StringComparison.Ordinal));

    private static Wallet OnServer(long id, UnreachableFirst database, WaitingCredits credits, ManualClock clock)
    {
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        var wallet = new Wallet(identity, () => "player", database, null) { Waiting = credits, Timers = clock.Timers };
        wallet.Load(new[] { (MoneyType.Hard, 0L), (MoneyType.Soft, 50L) });
        return wallet;
    }
}
