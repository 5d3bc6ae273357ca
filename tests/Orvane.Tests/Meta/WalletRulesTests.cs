/*
 * Checks the balance rules of MoneyBalances and the one-time database id of UserIdentityExtension.
 * A money type must be entered with TryEnter before Add or TryTake may change it. TryTake reports
 * a short balance by returning false, while a type that was never entered is an error. One test
 * runs withdrawals in parallel to show that checking and subtracting happen as one step.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;
using Quenk;

namespace Orvane.Tests.Meta;

public class WalletRulesTests
{
    [Theory]
    [InlineData(MoneyType.Hard, "Wallet does not contain Hard money type.")]
    [InlineData(MoneyType.Soft, "Wallet does not contain Soft money type.")]
    public void Changing_a_money_type_the_wallet_lacks_raises_its_error(MoneyType type, string message)
    {
        // Nothing is entered, so both calls must throw instead of treating the missing type as a
        // zero balance.
        var balances = new MoneyBalances();

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => balances.Add(type, 5)).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => balances.TryTake(type, 5, out _)).Message);
    }

    /// <summary>
    /// Taking the exact balance succeeds and leaves 0; being one short takes nothing at all, not a
    /// partial 99.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    public void A_withdrawal_takes_only_what_the_balance_covers(long balance, int value, bool taken, long left)
    {
        var balances = new MoneyBalances();
        balances.TryEnter(MoneyType.Soft, balance);

        Assert.Equal(taken, balances.TryTake(MoneyType.Soft, value, out _));
        Assert.True(balances.TryGet(MoneyType.Soft, out long now));
        Assert.Equal(left, now);
    }

    [Fact]
    public void The_first_loaded_balance_of_a_type_wins()
    {
        var balances = new MoneyBalances();

        Assert.True(balances.TryEnter(MoneyType.Hard, 7));
        Assert.False(balances.TryEnter(MoneyType.Hard, 9));
        // 7 + 10 = 17 shows that the refused 9 neither replaced the first balance nor was added to
        // it.
        Assert.Equal(17, balances.Add(MoneyType.Hard, 10));
    }

    [Fact]
    public void Concurrent_withdrawals_never_overdraw()
    {
        var balances = new MoneyBalances();
        balances.TryEnter(MoneyType.Soft, 1000);
        int taken = 0;

        // There are four times as many attempts as money. If two threads could both see the last
        // unit and take it, the count would pass 1000.
        Parallel.For(0, 4000, _ =>
        {
            if (balances.TryTake(MoneyType.Soft, 1, out _))
            {
                // The lambda runs on several threads, so a plain increment could lose counts.
                Interlocked.Increment(ref taken);
            }
        });

        Assert.Equal(1000, taken);
        Assert.True(balances.TryGet(MoneyType.Soft, out long left));
        Assert.Equal(0, left);
    }

    [Fact]
    public void The_database_id_is_set_once_and_a_second_set_warns()
    {
        var identity = new UserIdentityExtension();
        using LogCapture log = LogCapture.Begin();

        identity.SetId(41);
        identity.SetId(42);

        // The second call is ignored with a warning, not an exception, and the first id stays.
        Assert.Equal(41, identity.DBId);
        Assert.True(identity.IsLoginIn);
        Assert.Contains(log.Lines, l => l.Level == Log.Level.Warning && l.Message == "Can't set id when if player already login.");
    }
}
