using Orvane.General.DB;
using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server;

/// <summary>
/// A player's hard and soft money, mirrored to the player's wallet rows. A change is checked and reserved in memory
/// at once and then written; the writes of one wallet go out one after another in the order the changes were made,
/// each as the absolute balance, so the stored balance equals the one in memory once the writes settle. A write that
/// fails undoes its change, so a failure reported to the caller never leaves money moved.
/// </summary>
public sealed partial class Wallet : IWallet
{
    private readonly UserIdentityExtension _identity;
    private readonly Func<string?> _userName;
    private readonly IMetaDatabase _database;
    private readonly Action<MoneyType, long>? _onBalanceStored;
    private readonly MoneyBalances _money = new();

    /// <summary>
    /// A wallet for the player behind <paramref name="identity"/>; <paramref name="onBalanceStored"/> tells the
    /// player's client a balance after each stored change and each loaded type.
    /// </summary>
    public Wallet(UserIdentityExtension identity, Func<string?> userName, IMetaDatabase database, Action<MoneyType, long>? onBalanceStored)
    {
        _identity = identity;
        _userName = userName;
        _database = database;
        _onBalanceStored = onBalanceStored;
        _queue = CreateQueue();
    }

    /// <summary>
    /// Reloads the balances from the database once the writes queued before it have landed; <paramref name="onFailed"/>
    /// runs instead of <paramref name="onComplete"/> when they cannot be read.
    /// </summary>
    public void Refresh(Action? onComplete, Action? onFailed) => Enqueue(new WalletJob(onComplete, onFailed));

    public void Refresh(Action? onComplete) => Refresh(onComplete, null);

    /// <summary>
    /// As <see cref="Refresh(Action?, Action?)"/>, with the rows read by a command of the caller's (one that reads more
    /// in the same round trip): when the wallet's turn comes, <paramref name="read"/> runs and either hands over the
    /// rows, as <see cref="Queries.SelectPlayerWalletSettled"/> reads them, to its first argument, or calls its second.
    /// </summary>
    public void Refresh(WalletRead read, Action? onComplete, Action? onFailed) => Enqueue(new WalletJob(onComplete, onFailed) { Read = read });

    public void Withdraw(MoneyType moneyType, int value, Action? onSucces, Action? onFail) =>
        Apply(new[] { (moneyType, -value) }, null, onSucces, onFail, amountAsked: value);

    public void Refill(MoneyType moneyType, int value, Action? onSucces, Action? onFail, Operation operation) =>
        Apply(new[] { (moneyType, value) }, null, onSucces, onFail, amountAsked: value);

    /// <summary>
    /// Changes several balances (negative amounts withdraw, checked like <see cref="Withdraw"/>) and runs
    /// <paramref name="work"/> in the same transaction: either all of it lands or none of it, and the money stays
    /// as it was. <paramref name="work"/> may credit more money it found (<see cref="WalletCredits"/>) and returns
    /// false to call the whole change off. A withdrawal not covered calls <paramref name="onFail"/> at once.
    /// </summary>
    public void Apply(IReadOnlyList<(MoneyType Type, int Amount)> amounts, Func<IMetaTransaction, WalletCredits, Task<bool>>? work, Action? onSucces, Action? onFail) =>
        Apply(amounts, work, onSucces, onFail, amountAsked: 0);

    public long GetBalance(MoneyType moneyType)
    {
        if (_money.TryGet(moneyType, out long balance))
        {
            return balance;
        }

        Log.Warning(Log.Format("Player {0} not contain wallet for {1}!", _identity.DBId, moneyType));
        return 0;
    }

    public bool IsContainMoney(MoneyType moneyType) => _money.IsContainMoney(moneyType);

    /// <summary>The balance as last stored in the database (without changes still being written).</summary>
    public long GetStoredBalance(MoneyType moneyType) => _money.TryGetStored(moneyType, out long balance) ? balance : 0;

    /// <summary>Takes balances as stored without reading them (a wallet loaded elsewhere).</summary>
    internal void Load(IReadOnlyList<(MoneyType Type, long Balance)> rows) => _money.Reload(rows);

    private void Apply(IReadOnlyList<(MoneyType Type, int Amount)> amounts, Func<IMetaTransaction, WalletCredits, Task<bool>>? work, Action? onSucces, Action? onFail, int amountAsked)
    {
        if (amountAsked < 0)
        {
            Log.Error(Log.Format("Wallet of {0}: refused a negative amount {1}.", _identity.DBId, amountAsked));
            Invoke(onFail);
            return;
        }

        foreach ((MoneyType type, int amount) in amounts)
        {
            if (!_money.IsContainMoney(type))
            {
                throw MoneyBalances.MissingMoneyType(type);
            }

            if (amount == int.MinValue)
            {
                Log.Error(Log.Format("Wallet of {0}: refused an amount out of range {1}.", _identity.DBId, amount));
                Invoke(onFail);
                return;
            }
        }

        var reserved = new (MoneyType Type, long Reserved)[amounts.Count];
        for (int i = 0; i < reserved.Length; i++)
        {
            (MoneyType type, int amount) = amounts[i];
            bool ok = amount < 0 ? _money.TryTake(type, -amount, out _) : _money.TryAdd(type, amount, out _);
            if (!ok)
            {
                if (amount > 0)
                {
                    Log.Error(Log.Format("Wallet of {0}: refused {1} {2}, the balance would overflow.", _identity.DBId, amount, type));
                }

                for (int done = 0; done < i; done++)
                {
                    _money.Settle(reserved[done].Type, reserved[done].Reserved, 0, out _);
                }

                Invoke(onFail);
                return;
            }

            reserved[i] = (type, amount);
        }

        Enqueue(new WalletJob(reserved, work, onSucces, onFail));
    }

    private static void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            // A caller's callback must not stop the wallet's writes behind it.
            Log.Error(ex);
        }
    }
}
