/*
 * Exercises Wallet against a real database: how changes are checked, grouped, written, told to the
 * player and, for match credits, made again after a failure. LoggedIn fills a wallet by reading
 * the stored balances, while LoggedInThrough and CopyOnto load given balances and put another
 * database behind it. RowLock holds a write in the database so that later changes queue, and
 * direct updates through the fixture play another session of the same player. Changes finish
 * asynchronously, so tests wait for the callback and then usually call Settle before comparing
 * memory with the stored balance. Retries run on a ManualClock and come due only when a test
 * advances it.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;
using Quenk;

namespace Orvane.Tests.Meta.Db;

/// <summary>
/// The fixture is shared by the tests of this class, so they keep apart by making their own
/// players. xUnit runs the tests of one class one after another, so a row lock taken here does not
/// hold up a neighbour.
/// </summary>
public class WalletTests : IClassFixture<MetaDb>
{
    private readonly MetaDb _db;

    public WalletTests(MetaDb db)
    {
        _db = db;
    }

    [Fact]
    public void A_refresh_loads_each_stored_balance_and_tells_it_once()
    {
        long id = _db.NewPlayer(hard: 7, soft: 300);
        var told = new List<(MoneyType, long)>();
        Wallet wallet = LoggedIn(id, told);

        Assert.Equal((7, 300), (wallet.GetBalance(MoneyType.Hard), wallet.GetBalance(MoneyType.Soft)));
        // Sorted because the order of the two tells is not part of the rule. Comparing the whole
        // list makes a balance told twice fail.
        Assert.Equal(new[] { (MoneyType.Hard, 7L), (MoneyType.Soft, 300L) }, told.OrderBy(t => t.Item1));
    }

    /// <summary>
    /// A withdrawal is all or nothing: 99 against 100 fails and leaves 99, it does not take what is
    /// there. The exact balance may be taken, leaving 0.
    /// </summary>
    [Theory]
    [InlineData(100, 100, "success", 0)]
    [InlineData(99, 100, "fail", 99)]
    [InlineData(100, 0, "success", 100)] // a bet or compensation of nothing moves nothing and still lands
    public void A_withdrawal_takes_only_what_the_balance_covers(long soft, int value, string outcome, long left)
    {
        long id = _db.NewPlayer(0, soft);
        Wallet wallet = LoggedIn(id);
        var done = Outcome.New();

        wallet.Withdraw(MoneyType.Soft, value, done.Success(), done.Fail());

        Assert.Equal(outcome, done.Wait().Which);
        // The callback can run before the wallet's queue has let go, so the balances are compared
        // only once no write is under way.
        Settle(wallet);
        Assert.Equal(left, wallet.GetBalance(MoneyType.Soft));
        Assert.Equal(left, _db.StoredBalance(id, MoneyType.Soft));
    }

    [Theory]
    [InlineData(Operation.RewardForMatch)]
    [InlineData(Operation.Default)]
    [InlineData(Operation.Return)]
    public void A_refill_adds_exactly_the_amount_whatever_the_reason(Operation reason)
    {
        long id = _db.NewPlayer(0, 50);
        Wallet wallet = LoggedIn(id);
        var done = Outcome.New();

        wallet.Refill(MoneyType.Soft, 25, done.Success(), done.Fail(), reason);

        Assert.Equal("success", done.Wait().Which);
        // There is no Settle before these reads, so the test also holds the wallet to having moved
        // both the stored balance and memory, 50 + 25 = 75, by the time it reports success.
        Assert.Equal(75, _db.StoredBalance(id, MoneyType.Soft));
        Assert.Equal(75, wallet.GetBalance(MoneyType.Soft));
    }

    [Fact]
    public void Negative_amounts_are_refused_with_an_error_and_change_nothing()
    {
        long id = _db.NewPlayer(10, 10);
        Wallet wallet = LoggedIn(id);
        var refill = Outcome.New();
        var withdraw = Outcome.New();
        var together = Outcome.New();
        using LogCapture log = LogCapture.Begin();

        wallet.Refill(MoneyType.Hard, -5, refill.Success(), refill.Fail(), Operation.Default);
        // int.MinValue has no positive counterpart in an int: negating it unchecked gives the same
        // negative number, so a check that relied on flipping the sign would miss it.
        wallet.Withdraw(MoneyType.Hard, int.MinValue, withdraw.Success(), withdraw.Fail());
        // Apply takes signed changes, where an ordinary negative one is a withdrawal. This one is
        // refused because its size, 2147483648, does not fit an int.
        wallet.Apply(new[] { (MoneyType.Hard, int.MinValue) }, null, together.Success(), together.Fail());

        Assert.Equal(("fail", "fail", "fail"), (refill.Wait().Which, withdraw.Wait().Which, together.Wait().Which));
        Assert.Equal(3, log.Count(Log.Level.Error));
        Settle(wallet);
        Assert.Equal((10, 10), (wallet.GetBalance(MoneyType.Hard), _db.StoredBalance(id, MoneyType.Hard)));
    }

    [Theory]
    [InlineData(MoneyType.Hard, "Wallet does not contain Hard money type.")]
    [InlineData(MoneyType.Soft, "Wallet does not contain Soft money type.")]
    public void Before_the_balances_are_loaded_changes_throw_and_the_balance_reads_zero(MoneyType type, string message)
    {
        // No id is set on this identity, which is why the warning below speaks of player 0.
        // Changes throw at the call itself, whereas reading a balance only warns and gives 0.
        var wallet = new Wallet(new UserIdentityExtension(), () => "nobody", _db.Database, null);
        using LogCapture log = LogCapture.Begin();

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => wallet.Refill(type, 1, null, null, Operation.Default)).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => wallet.Withdraw(type, 1, null, null)).Message);
        Assert.Equal(0, wallet.GetBalance(type));
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning && l.Message == "Player 0 not contain wallet for " + type + "!");
    }

    [Fact]
    public void Writes_land_in_the_order_of_the_changes_so_the_last_balance_is_the_stored_one()
    {
        long id = _db.NewPlayer(0, 0);
        Wallet wallet = LoggedIn(id);
        long tally = 0;

        // Each round of three adds two numbers and takes half of the third, rounded down, so the
        // money always covers the withdrawal: 1 + 2 - 1 = 2 after the first round. With each
        // change landed the total is 30000 - 7550 = 22450.
        for (int i = 1; i <= 300; i++)
        {
            if (i % 3 == 0)
            {
                wallet.Withdraw(MoneyType.Soft, i / 2, null, null);
            }
            else
            {
                wallet.Refill(MoneyType.Soft, i, null, null, Operation.Default);
            }
        }

        Settle(wallet);
        // Three views must agree: the spendable balance, the wallet's own record of what is
        // stored, and the database row. The check above zero rules out agreement on nothing at
        // all.
        tally = wallet.GetBalance(MoneyType.Soft);
        Assert.Equal(tally, _db.StoredBalance(id, MoneyType.Soft));
        Assert.Equal(tally, wallet.GetStoredBalance(MoneyType.Soft));
        Assert.True(tally > 0);
    }

    [Fact]
    public void A_refill_and_a_withdrawal_written_together_leave_all_the_money_spendable()
    {
        long id = _db.NewPlayer(0, 100);
        Wallet wallet = LoggedIn(id);
        var first = Outcome.New();
        var take = Outcome.New();
        var give = Outcome.New();
        using (var held = new RowLock(_db, "PLAYERS_WALLET"))
        {
            // The two changes queue behind the held write and go out together in the next one.
            wallet.Refill(MoneyType.Soft, 10, first.Success(), first.Fail(), Operation.Default);
            // The first write must already be stuck in the database before the next two changes
            // are made, or they might join it instead of queueing together behind it.
            held.WaitUntilBlocked("PLAYERS_WALLET");
            wallet.Withdraw(MoneyType.Soft, 30, take.Success(), take.Fail());
            wallet.Refill(MoneyType.Soft, 50, give.Success(), give.Fail(), Operation.Default);
        }

        Assert.Equal(("success", "success", "success"), (first.Wait().Which, take.Wait().Which, give.Wait().Which));
        Settle(wallet);
        // 100 + 10 - 30 + 50 = 130. The lock is released at the end of the using block, so the
        // outcomes can only be waited for after it.
        Assert.Equal((130, 130), (wallet.GetBalance(MoneyType.Soft), _db.StoredBalance(id, MoneyType.Soft)));

        // All of it can be spent: nothing stays reserved by the changes that landed.
        var all = Outcome.New();
        wallet.Withdraw(MoneyType.Soft, 130, all.Success(), all.Fail());
        Assert.Equal("success", all.Wait().Which);
        Settle(wallet);
        Assert.Equal((0, 0), (wallet.GetBalance(MoneyType.Soft), _db.StoredBalance(id, MoneyType.Soft)));
    }

    [Fact]
    public void Only_stored_balances_are_told_so_a_change_still_waiting_for_its_write_is_never_promised()
    {
        long id = _db.NewPlayer(0, 100);
        var identity = new UserIdentityExtension();
        identity.SetId(id);

        // Each tell notes what the database holds at that moment: a server killed right after it keeps that much.
        var told = new List<(long Told, long Stored)>();
        // The callback reads the database at the moment of the tell, so a balance told ahead of
        // its write would be recorded beside a smaller stored figure. The list is locked because
        // tells may come from the flow of a write, not the test's thread.
        var wallet = new Wallet(identity, () => "player", _db.Database, (type, balance) =>
        {
            if (type == MoneyType.Soft)
            {
                lock (told)
                {
                    told.Add((balance, _db.StoredBalance(id, MoneyType.Soft)));
                }
            }
        });
        var loaded = Outcome.New();
        wallet.Refresh(loaded.Success());
        loaded.Wait();
        var first = Outcome.New();
        var second = Outcome.New();
        using (var held = new RowLock(_db, "PLAYERS_WALLET"))
        {
            wallet.Refill(MoneyType.Soft, 10, first.Success(), first.Fail(), Operation.Default);
            held.WaitUntilBlocked("PLAYERS_WALLET");
            wallet.Refill(MoneyType.Soft, 50, second.Success(), second.Fail(), Operation.RewardForMatch);

            // Asked while both changes wait: the answer is what is stored, though the player may already spend more.
            wallet.TellBalance(MoneyType.Soft);
            // Memory counts both waiting changes, 100 + 10 + 50 = 160, while the row still holds
            // 100.
            Assert.Equal(160, wallet.GetBalance(MoneyType.Soft));
        }

        Assert.Equal(("success", "success"), (first.Wait().Which, second.Wait().Which));
        Settle(wallet);
        lock (told)
        {
            // In order: the load, the answer to TellBalance while both writes waited, the first
            // write and the second write. In each pair the told figure equals the stored one.
            Assert.Equal(new[] { (100L, 100L), (100L, 100L), (110L, 110L), (160L, 160L) }, told);
        }
    }

    [Fact]
    public void A_match_credit_that_could_not_reach_the_database_is_made_again_until_it_lands_once()
    {
        long id = _db.NewPlayer(0, 50);
        var clock = new ManualClock();
        // The first three transactions fail before any statement runs, so those attempts can have
        // stored nothing.
        var down = new UnreachableFirst(_db.Database, down: 3);
        var told = new List<(MoneyType, long)>();
        Wallet wallet = LoggedInThrough(id, down, told);
        // Set before the refill, so that the retry after its failure is scheduled on the clock
        // this test moves.
        wallet.Timers = clock.Timers;

        // As the world pays a prize: nobody to tell of a failure.
        wallet.Refill(MoneyType.Soft, 25, null, null, Operation.RewardForMatch);
        // Each turn waits until no write is under way, then moves the clock one second to let a
        // due retry start. Thirty turns bound the loop, and the checks after it fail if the credit
        // has not landed by then.
        for (int second = 0; second < 30 && _db.StoredBalance(id, MoneyType.Soft) != 75; second++)
        {
            Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting, TimeSpan.FromSeconds(10)));
            clock.Advance(1000);
        }

        Settle(wallet);
        Assert.Equal((75, 75), (_db.StoredBalance(id, MoneyType.Soft), wallet.GetBalance(MoneyType.Soft)));
        Assert.Equal(0, wallet.CreditsWaiting);
        // The count includes the attempts that failed: three that met the link down and two that
        // were let through to the database.
        Assert.Equal(3 + 2, down.Attempts);
        lock (told)
        {
            Assert.Equal((MoneyType.Soft, 75L), told[^1]);
        }

        // Nothing more is made: the credit landed once.
        clock.Advance(60_000);
        Settle(wallet);
        Assert.Equal(75, _db.StoredBalance(id, MoneyType.Soft));
    }

    [Theory]
    [InlineData(false, "the answer to the commit was lost")] // it landed: the read back shows it, nothing is made again
    [InlineData(true, "the commit failed")] // it did not land: the read back shows that, and the credit is made again
    public void A_credit_whose_commit_went_wrong_lands_once_and_what_was_stored_is_told(bool commitFails, string expectedLine)
    {
        long id = _db.NewPlayer(0, 50);
        var clock = new ManualClock();
        var losing = new LosingDatabase(_db.Database);
        var told = new List<(MoneyType, long)>();
        Wallet wallet = LoggedInThrough(id, losing, told);
        wallet.Timers = clock.Timers;
        using LogCapture log = LogCapture.Begin().Expect(expectedLine);

        // Exactly one of the two faults is armed per row, and it meets the refill's write, the
        // next transaction this wallet makes.
        losing.FailNextCommit = commitFails;
        losing.LoseNextAnswer = !commitFails;
        wallet.Refill(MoneyType.Soft, 25, null, null, Operation.RewardForMatch);
        Assert.True(SpinWait.SpinUntil(() => losing.Answers >= 2, TimeSpan.FromSeconds(10)), "the write that went wrong and the read back");
        Settle(wallet);
        // After the read back the two cases differ: a failed commit left 50 stored and one credit
        // waiting on its timer, while a lost answer left 75 stored and nothing to repeat.
        Assert.Equal(commitFails ? (50, 1) : (75, 0), (_db.StoredBalance(id, MoneyType.Soft), wallet.CreditsWaiting));

        // Fires the waiting credit where there is one. Both rows must end at 75: 50 would be a
        // lost prize and 100 a doubled one.
        clock.Advance(60_000);
        Settle(wallet);

        Assert.Equal((75, 75), (_db.StoredBalance(id, MoneyType.Soft), wallet.GetBalance(MoneyType.Soft)));
        Assert.Equal(0, wallet.CreditsWaiting);
        lock (told)
        {
            Assert.Equal((MoneyType.Soft, 75L), told[^1]);
        }
    }

    // A prize queued behind a write under way goes out with the bet queued after it, in one write: when that write
    // fails as a whole (the read that stands for a change of nothing while the database is away, or the bet refused
    // because another session spent the money), the prize, which nobody can be told about, must still land, once.
    [Theory]
    [InlineData("away", 50, 25, 75)]
    [InlineData("refused", 4, 30, 29)]
    public void A_match_credit_written_with_a_bet_that_fails_is_made_again_and_lands_once(string fault, long storedSoft, int bet, long landed)
    {
        long id = _db.NewPlayer(0, 50);
        var clock = new ManualClock();
        var link = new UnreachableFirst(_db.Database, down: 0);
        Wallet wallet = LoggedInThrough(id, link, new List<(MoneyType, long)>());
        wallet.Timers = clock.Timers;
        // Moves the row behind the wallet's back, since the wallet was loaded with 50. In the
        // refused row 4 are stored: memory sees 50 + 25 and accepts a bet of 30, but the database
        // has only 4 + 25 = 29. The prize alone then lands, giving 29.
        _db.Execute("UPDATE PLAYERS_WALLET SET VALUE = @v WHERE ID = @id AND COIN_TYPE = 1;", ("id", id), ("v", storedSoft));
        var head = Outcome.New();
        var betted = Outcome.New();
        using (var held = new RowLock(_db, "PLAYERS_WALLET"))
        {
            wallet.Refill(MoneyType.Hard, 1, head.Success(), head.Fail(), Operation.Default);
            held.WaitUntilBlocked("PLAYERS_WALLET");
            wallet.Refill(MoneyType.Soft, 25, null, null, Operation.RewardForMatch);
            wallet.Withdraw(MoneyType.Soft, bet, betted.Success(), betted.Fail());
            // The head write has already passed the link and waits on the row lock, so it still
            // succeeds, and only the next write meets the link down. There the prize of 25 and the
            // bet of 25 cancel out, which makes the change of nothing.
            link.Down = fault == "away";
        }

        Assert.Equal(("success", "fail"), (head.Wait().Which, betted.Wait().Which));
        Settle(wallet);
        link.Down = false;
        // The link is back, so each second on the clock gives the credit that is due a chance to
        // land, for at most thirty turns.
        for (int second = 0; second < 30 && _db.StoredBalance(id, MoneyType.Soft) != landed; second++)
        {
            clock.Advance(1000);
            Settle(wallet);
        }

        Assert.Equal((landed, landed, 0), (_db.StoredBalance(id, MoneyType.Soft), wallet.GetBalance(MoneyType.Soft), wallet.CreditsWaiting));
        clock.Advance(60_000);
        Settle(wallet);
        Assert.Equal(landed, _db.StoredBalance(id, MoneyType.Soft));
    }

    [Fact]
    public void A_withdrawal_reported_as_failed_whose_write_landed_is_given_back()
    {
        long id = _db.NewPlayer(0, 50);
        var losing = new LosingDatabase(_db.Database);
        var told = new List<(MoneyType, long)>();
        Wallet wallet = LoggedInThrough(id, losing, told);
        using LogCapture log = LogCapture.Begin().Expect("the answer to the commit was lost");

        // A bet whose commit answer is lost: the caller hears of a failure and goes on as if nothing was charged.
        losing.LoseNextAnswer = true;
        var bet = Outcome.New();
        wallet.Withdraw(MoneyType.Soft, 5, bet.Success(), bet.Fail());
        Assert.Equal("fail", bet.Wait().Which);
        // The caller hears of the failure before the wallet has finished, so Settle has to cover
        // the correction that follows.
        Settle(wallet);

        // The lost answer hid a landed charge, 50 - 5 = 45. The bet was reported as failed, so the
        // 5 must return to both the row and memory.
        Assert.Equal((50, 50), (_db.StoredBalance(id, MoneyType.Soft), wallet.GetBalance(MoneyType.Soft)));
        Assert.True(log.Contains("given back"));
        lock (told)
        {
            Assert.Equal((MoneyType.Soft, 50L), told[^1]);
        }
    }

    [Fact]
    public void A_change_builds_on_the_stored_balance_when_another_session_of_the_player_moved_it_after_the_load()
    {
        long id = _db.NewPlayer(0, 100);
        Wallet wallet = LoggedIn(id);

        // The write of the player's previous session lands after this wallet was loaded.
        _db.Execute("UPDATE PLAYERS_WALLET SET VALUE = 150 WHERE ID = @id AND COIN_TYPE = 1;", ("id", id));
        var done = Outcome.New();
        wallet.Refill(MoneyType.Soft, 10, done.Success(), done.Fail(), Operation.Default);

        Assert.Equal("success", done.Wait().Which);
        Settle(wallet);
        // The stored 150 plus 10 gives 160. Writing the figure remembered from the load would have
        // given 110 and wiped out the other session's change.
        Assert.Equal((160, 160), (_db.StoredBalance(id, MoneyType.Soft), wallet.GetBalance(MoneyType.Soft)));
    }

    // Both balances move in one command, hard first: a soft move the database refuses (another session spent the
    // money) or fails on (the sum would pass the column's range) must take the hard move back with it.
    [Theory]
    [InlineData(10, -30, "refused")]
    [InlineData(long.MaxValue - 5, 10, "failed")]
    public void A_change_of_both_balances_that_cannot_move_the_second_stores_neither(long softLeftByAnother, int softChange, string why)
    {
        long id = _db.NewPlayer(50, 100);
        Wallet wallet = LoggedIn(id);
        // Memory still holds 100 soft, so the wallet lets the change through and the database
        // decides. In the first row 10 cannot cover 30; in the second, adding 10 to five below the
        // largest long overflows.
        _db.Execute("UPDATE PLAYERS_WALLET SET VALUE = @v WHERE ID = @id AND COIN_TYPE = 1;", ("id", id), ("v", softLeftByAnother));
        var done = Outcome.New();
        using LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed");

        wallet.Apply(new[] { (MoneyType.Hard, -20), (MoneyType.Soft, softChange) }, null, done.Success(), done.Fail());

        Assert.Equal("fail", done.Wait().Which);
        Settle(wallet);
        // The hard balance must read 50 and not 50 - 20 = 30, although its move comes first in the
        // command.
        Assert.Equal((50, softLeftByAnother), (_db.StoredBalance(id, MoneyType.Hard), _db.StoredBalance(id, MoneyType.Soft)));
        Assert.Equal(50, wallet.GetBalance(MoneyType.Hard));
        // A refusal is an ordinary outcome and writes no such line, whereas the overflow is a
        // database error and does. The expectation set on the capture therefore permits the line
        // without demanding it.
        Assert.Equal(why == "failed", log.Contains("Meta-game transaction failed"));
    }

    // The work's writes sent in the command of the balance's move: they land with the money, a refused move takes them
    // back, and with no balance to move they run alone in the transaction.
    [Theory]
    [InlineData(-40, "success", 60, 3)]
    [InlineData(-150, "fail", 100, 0)]
    [InlineData(null, "success", 100, 3)]
    public void Writes_sent_with_the_move_land_exactly_when_the_money_does(int? softChange, string outcome, long softLeft, long selected)
    {
        long id = _db.NewPlayer(0, 100);
        Wallet wallet = LoggedIn(id);
        var done = Outcome.New();
        var select = new SqlQuery("select", "UPDATE Players SET SELECTED_CHAR_ID = @S WHERE ID = @ID LIMIT 1;", new SqlParam("@S", 3), new SqlParam("@ID", id));

        wallet.Apply(
            softChange is int change ? new[] { (MoneyType.Soft, change) } : Array.Empty<(MoneyType, int)>(),
            (_, credits) =>
            {
                // Hands the query over to be sent along with the move. Returning true lets the
                // transaction go on.
                credits.WriteWithMove(select);
                return System.Threading.Tasks.Task.FromResult(true);
            },
            done.Success(),
            done.Fail());

        Assert.Equal(outcome, done.Wait().Which);
        Settle(wallet);
        Assert.Equal((softLeft, softLeft), (_db.StoredBalance(id, MoneyType.Soft), wallet.GetBalance(MoneyType.Soft)));
        // The selected character shows whether the extra write landed: 3 if it did, and the new
        // player's 0 if the move was not covered.
        Assert.Equal(selected, _db.ReadLong("SELECT SELECTED_CHAR_ID FROM Players WHERE ID = @id;", ("id", id)));
    }

    [Fact]
    public void Stopping_waits_for_a_wallet_write_under_way_as_for_any_statement()
    {
        long id = _db.NewPlayer(0, 20);
        var helper = new SQLHelper(_db.Test.Settings);
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        // The database is given the same helper that is asked to wait below, which is how a
        // wallet's transaction comes to count among that helper's queries.
        var wallet = new Wallet(identity, () => "player", new MetaDatabase(helper.ConnectionString, helper), null);
        var loaded = Outcome.New();
        wallet.Refresh(loaded.Success());
        Assert.Equal("success", loaded.Wait().Which);
        var done = Outcome.New();

        using (var held = new RowLock(_db, "PLAYERS_WALLET"))
        {
            wallet.Refill(MoneyType.Soft, 5, done.Success(), done.Fail(), Operation.Default);
            held.WaitUntilBlocked("PLAYERS_WALLET");
            // The row lock keeps the write from finishing, so a wait of 100 milliseconds has to
            // run out and return false.
            Assert.False(helper.WaitForQueries(TimeSpan.FromMilliseconds(100)), "the stop did not wait for the write");
        }

        Assert.True(helper.WaitForQueries(TimeSpan.FromSeconds(10)));
        // The outcome is not waited for here, so the callback must have run by the time
        // WaitForQueries returned true, and only once.
        Assert.Equal(1, done.Calls);
        Assert.Equal(25, _db.StoredBalance(id, MoneyType.Soft));
    }

    [Fact]
    public void A_write_the_database_refuses_undoes_its_change_and_reports_only_the_failure()
    {
        long id = _db.NewPlayer(0, 40);
        Wallet wallet = LoggedIn(id);
        var told = new List<(MoneyType, long)>();
        // The loaded wallet still believes in 40 soft and accepts the withdrawal of 30, but the
        // row it would update is gone.
        _db.Execute("DELETE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1;", ("id", id));
        var done = Outcome.New();
        using LogCapture log = LogCapture.Begin();

        wallet.Withdraw(MoneyType.Soft, 30, done.Success(), done.Fail());

        Assert.Equal("fail", done.Wait().Which);
        Settle(wallet);
        // Counted after Settle, so a late second callback, such as a success after the failure,
        // would be caught.
        Assert.Equal(1, done.Calls);
        Assert.Equal(40, wallet.GetBalance(MoneyType.Soft));
        Assert.Contains(log.Lines, l => l.Message == Log.Format("Update balance fail. Id = {0}, name {1}", id, "player"));
    }

    [Theory]
    [InlineData("stored", "success", 130)] // another session moved it after the load: told and taken in, as a move would
    [InlineData("row missing", "fail", 100)]
    [InlineData("unreachable", "fail", 100)]
    public void A_change_of_nothing_reads_and_tells_the_stored_balance_or_fails_having_stored_nothing(string database, string outcome, long balance)
    {
        long id = _db.NewPlayer(0, 100);
        var told = new List<(MoneyType, long)>();
        Wallet loaded = LoggedIn(id, told);
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        // The unreachable case keeps the loaded balances but writes through a local port on which
        // no database is expected to answer, so opening the connection fails.
        Wallet wallet = database == "unreachable"
            ? CopyOnto(loaded, identity, new MetaDatabase(() => "Server=127.0.0.1;Port=1;User ID=x;Password=y;Connection Timeout=2;"))
            : loaded;
        _db.Execute(database == "row missing" ? "DELETE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1;" : "UPDATE PLAYERS_WALLET SET VALUE = 130 WHERE ID = @id AND COIN_TYPE = 1;", ("id", id));
        // Drops the two tells of the load, so the final comparison sees only what the change of
        // nothing told.
        told.Clear();
        var done = Outcome.New();
        using (LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            wallet.Refill(MoneyType.Soft, 0, done.Success(), done.Fail(), Operation.Default);
            Assert.Equal(outcome, done.Wait().Which);
            Settle(wallet);
        }

        // Only the successful read takes in the 130 another session stored. A failure leaves both
        // of the wallet's figures at the loaded 100, even in the unreachable case, where the row
        // does hold 130.
        Assert.Equal((balance, balance), (wallet.GetBalance(MoneyType.Soft), wallet.GetStoredBalance(MoneyType.Soft)));
        Assert.Equal(outcome == "success" ? new[] { (MoneyType.Soft, 130L) } : Array.Empty<(MoneyType, long)>(), told);
    }

    [Fact]
    public void With_the_database_unreachable_a_change_fails_and_memory_keeps_the_old_balance()
    {
        long id = _db.NewPlayer(5, 5);
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        var reachable = new Wallet(identity, () => "player", _db.Database, null);
        var loaded = Outcome.New();
        reachable.Refresh(loaded.Success());
        loaded.Wait();
        // The balances have to come from a working database first, since a wallet with none loaded
        // would throw at the refill instead of failing through its callback.
        Wallet wallet = CopyOnto(reachable, identity, new MetaDatabase(() => "Server=127.0.0.1;Port=1;User ID=x;Password=y;Connection Timeout=2;"));
        var done = Outcome.New();
        using LogCapture log = LogCapture.Begin();

        wallet.Refill(MoneyType.Hard, 100, done.Success(), done.Fail(), Operation.Default);

        Assert.Equal("fail", done.Wait().Which);
        Settle(wallet);
        Assert.Equal(5, wallet.GetBalance(MoneyType.Hard));
        Assert.True(log.Count(Log.Level.Error) >= 1, "the failed transaction logs its error line");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Password", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void An_unreachable_database_is_logged_once_until_a_transaction_succeeds_again()
    {
        string unreachable = "Server=127.0.0.1;Port=1;User ID=x;Password=y;Connection Timeout=2;";
        string connection = unreachable;
        // The string is asked for through a delegate, so the test can switch the same MetaDatabase
        // between down and up. Volatile access makes the switch visible to whichever thread opens
        // the connection.
        var database = new MetaDatabase(() => Volatile.Read(ref connection));
        using LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed");

        for (int i = 0; i < 4; i++)
        {
            Run(database, "fail");
        }

        int whileDown = log.Count(Log.Level.Error);
        Volatile.Write(ref connection, ConnectionBuilder.GetMysqlConnection(_db.Test.Settings));
        Run(database, "success");
        Volatile.Write(ref connection, unreachable);
        Run(database, "fail");

        // Four failures in a row give one error line. The success in between ends that silence, so
        // the next failure logs a second.
        Assert.Equal((1, 2), (whileDown, log.Count(Log.Level.Error)));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Password", StringComparison.OrdinalIgnoreCase));

        static void Run(MetaDatabase database, string expected)
        {
            var done = Outcome.New();
            // Refused and failed share one callback here, so only a transaction that read its 1
            // and committed reports success.
            database.RunTransaction(async tx => await tx.ReadLongAsync("SELECT 1;") == 1, done.Success(), done.Fail(), done.Fail());
            Assert.Equal(expected, done.Wait().Which);
        }
    }

    /// <summary>
    /// Reads the balances through Refresh, so the wallet starts from whatever the player was seeded
    /// with. Tells go into the given list, the load's own included, under a lock on that list,
    /// which a test must also take if it reads while writes may run.
    /// </summary>
    internal Wallet LoggedIn(long id, List<(MoneyType, long)>? told = null)
    {
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        List<(MoneyType, long)> sink = told ?? new List<(MoneyType, long)>();
        var wallet = new Wallet(identity, () => "player", _db.Database, (type, balance) =>
        {
            lock (sink)
            {
                sink.Add((type, balance));
            }
        });
        var loaded = Outcome.New();
        wallet.Refresh(loaded.Success());
        Assert.Equal("success", loaded.Wait().Which);

        // The load's callback runs before its queue lets go; a change made in that gap would be written from the
        // load's own flow, where a log capture begun by the test afterwards does not reach.
        Settle(wallet);
        return wallet;
    }

    /// <summary>
    /// Loads the balances directly, so no transaction is spent on the faulty database and its count
    /// of failures is intact for the test. The figures are fixed, so the player must have been made
    /// with 0 hard and 50 soft.
    /// </summary>
    private static Wallet LoggedInThrough(long id, IMetaDatabase database, List<(MoneyType, long)> told)
    {
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        var wallet = new Wallet(identity, () => "player", database, (type, balance) =>
        {
            lock (told)
            {
                told.Add((type, balance));
            }
        });
        wallet.Load(new[] { (MoneyType.Hard, 0L), (MoneyType.Soft, 50L) });
        return wallet;
    }

    /// <summary>
    /// Waits until no write is under way. A credit waiting on its timer does not count as one, so a
    /// wallet can be settled and still have credits to make.
    /// </summary>
    internal static void Settle(Wallet wallet) =>
        Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting, TimeSpan.FromSeconds(30)), "the wallet's writes did not settle");

    // A wallet holding the same loaded balances but writing through another database.
    private static Wallet CopyOnto(Wallet loaded, UserIdentityExtension identity, IMetaDatabase database)
    {
        var wallet = new Wallet(identity, () => "player", database, null);
        // Copies the spendable balances, which equal the stored ones only if the source wallet has
        // no change under way.
        wallet.Load(new[] { (MoneyType.Hard, loaded.GetBalance(MoneyType.Hard)), (MoneyType.Soft, loaded.GetBalance(MoneyType.Soft)) });
        return wallet;
    }
}
