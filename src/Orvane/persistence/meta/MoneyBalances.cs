using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server;

/// <summary>
/// The in-memory side of a wallet, under one lock: per money type the balance last stored and the changes
/// reserved but not yet stored. A player sees stored + reserved; only stored money minus reserved withdrawals
/// can be spent, so undoing any change whose write failed can never leave a balance below zero.
/// Reached from the lobby fiber, the matchmaking task, room fibers and database callbacks alike.
/// </summary>
public sealed class MoneyBalances
{
    private readonly object _sync = new();
    private readonly Dictionary<MoneyType, Entry> _money = new();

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
            return _money.TryAdd(moneyType, new Entry { Stored = balance });
        }
    }

    /// <summary>
    /// Takes freshly read balances as stored (the first row of a type wins) and drops types that were not read and
    /// have nothing reserved. Reservations of changes still queued stay and settle on top. Returns the types entered.
    /// </summary>
    public List<MoneyType> Reload(IReadOnlyList<(MoneyType Type, long Balance)> rows)
    {
        var entered = new List<MoneyType>(rows.Count);
        lock (_sync)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                (MoneyType type, long balance) = rows[i];
                if (entered.Contains(type))
                {
                    continue;
                }

                entered.Add(type);
                if (_money.TryGetValue(type, out Entry? entry))
                {
                    entry.Stored = balance;
                }
                else
                {
                    _money.Add(type, new Entry { Stored = balance });
                }
            }

            // Removing the entry just enumerated leaves the enumeration valid.
            foreach (KeyValuePair<MoneyType, Entry> pair in _money)
            {
                Entry entry = pair.Value;
                if (!entered.Contains(pair.Key) && entry.Credits == 0 && entry.Debits == 0)
                {
                    _money.Remove(pair.Key);
                }
            }
        }

        return entered;
    }

    public bool IsContainMoney(MoneyType moneyType)
    {
        lock (_sync)
        {
            return _money.ContainsKey(moneyType);
        }
    }

    /// <summary>The balance the player sees (stored plus reserved changes), or false when the type is not held.</summary>
    public bool TryGet(MoneyType moneyType, out long balance)
    {
        lock (_sync)
        {
            bool held = _money.TryGetValue(moneyType, out Entry? entry);
            balance = held ? entry!.Visible : 0;
            return held;
        }
    }

    /// <summary>The balance last stored, or false when the type is not held.</summary>
    public bool TryGetStored(MoneyType moneyType, out long balance)
    {
        lock (_sync)
        {
            bool held = _money.TryGetValue(moneyType, out Entry? entry);
            balance = held ? entry!.Stored : 0;
            return held;
        }
    }

    /// <summary>Reserves a credit of <paramref name="value"/> and returns the balance seen; a type not held throws.</summary>
    public long Add(MoneyType moneyType, int value)
    {
        lock (_sync)
        {
            Entry entry = Require(moneyType);
            entry.Credits += value;
            return entry.Visible;
        }
    }

    /// <summary>Reserves a credit unless the balance seen would pass the 64-bit range; a type not held throws.</summary>
    public bool TryAdd(MoneyType moneyType, long value, out long balance)
    {
        lock (_sync)
        {
            Entry entry = Require(moneyType);
            balance = entry.Visible;
            if (value > long.MaxValue - Math.Max(0, entry.Stored + entry.Credits))
            {
                return false;
            }

            entry.Credits += value;
            balance = entry.Visible;
            return true;
        }
    }

    /// <summary>
    /// Reserves a withdrawal of <paramref name="value"/> when stored money not yet reserved covers it (check and
    /// reservation in one step); a type not held throws.
    /// </summary>
    public bool TryTake(MoneyType moneyType, int value, out long balance)
    {
        lock (_sync)
        {
            Entry entry = Require(moneyType);
            balance = entry.Visible;
            if (entry.Stored + entry.Debits < value)
            {
                return false;
            }

            entry.Debits -= value;
            balance = entry.Visible;
            return true;
        }
    }

    /// <summary>
    /// Ends a reservation of <paramref name="reserved"/> (negative for a withdrawal) and adds <paramref name="storedDelta"/>
    /// to the stored balance: the reservation plus anything the write found on its own when it landed, 0 when it failed.
    /// Returns the balance seen afterwards; false when the type is no longer held (a reload came between).
    /// </summary>
    public bool Settle(MoneyType moneyType, long reserved, long storedDelta, out long balance)
    {
        lock (_sync)
        {
            balance = 0;
            if (!_money.TryGetValue(moneyType, out Entry? entry))
            {
                return false;
            }

            if (reserved >= 0)
            {
                entry.Credits -= reserved;
            }
            else
            {
                entry.Debits -= reserved;
            }

            entry.Stored += storedDelta;
            balance = entry.Visible;
            return true;
        }
    }

    /// <summary>The error of a change to a money type the wallet does not hold.</summary>
    public static InvalidOperationException MissingMoneyType(MoneyType moneyType) =>
        new(Log.Format("Wallet does not contain {0} money type.", moneyType));

    private Entry Require(MoneyType moneyType) =>
        _money.TryGetValue(moneyType, out Entry? entry) ? entry : throw MissingMoneyType(moneyType);

    private sealed class Entry
    {
        public long Stored;
        public long Credits;
        public long Debits;

        public long Visible => Stored + Credits + Debits;
    }
}
