using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server;

/// <summary>
/// The in-memory side of a wallet: one balance per money type under one lock, reached from the lobby fiber,
/// the matchmaking task, room fibers and database callbacks alike.
/// </summary>
public sealed class MoneyBalances
{
    private readonly object _sync = new();
    private readonly Dictionary<MoneyType, long> _money = new();

    /// <summary>Forgets every balance (before a reload).</summary>
    public void Clear()
    {
        lock (_sync)
        {
            _money.Clear();
        }
    }

    /// <summary>Enters a loaded balance; false when that type is already held (the first row wins).</summary>
    public bool TryEnter(MoneyType moneyType, long balance)
    {
        lock (_sync)
        {
            return _money.TryAdd(moneyType, balance);
        }
    }

    public bool IsContainMoney(MoneyType moneyType)
    {
        lock (_sync)
        {
            return _money.ContainsKey(moneyType);
        }
    }

    /// <summary>The balance, or false when the type is not held.</summary>
    public bool TryGet(MoneyType moneyType, out long balance)
    {
        lock (_sync)
        {
            return _money.TryGetValue(moneyType, out balance);
        }
    }

    /// <summary>Adds <paramref name="value"/> and returns the new balance; a type not held throws.</summary>
    public long Add(MoneyType moneyType, int value)
    {
        lock (_sync)
        {
            long balance = Require(moneyType) + value;
            _money[moneyType] = balance;
            return balance;
        }
    }

    /// <summary>Takes <paramref name="value"/> when the balance covers it (check and change in one step); a type not held throws.</summary>
    public bool TryTake(MoneyType moneyType, int value, out long balance)
    {
        lock (_sync)
        {
            balance = Require(moneyType);
            if (balance < value)
            {
                return false;
            }

            balance -= value;
            _money[moneyType] = balance;
            return true;
        }
    }

    /// <summary>The error of a change to a money type the wallet does not hold.</summary>
    public static InvalidOperationException MissingMoneyType(MoneyType moneyType) =>
        new(Log.Format("Wallet does not contain {0} money type.", moneyType));

    private long Require(MoneyType moneyType) =>
        _money.TryGetValue(moneyType, out long balance) ? balance : throw MissingMoneyType(moneyType);
}
