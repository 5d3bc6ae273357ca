using Orvane.General.DB;
using Orvane.General.MetaGame;

namespace Orvane.Server;

/// <summary>Money that work inside a wallet transaction found to credit (for example a reward queue it emptied).</summary>
public sealed class WalletCredits
{
    // Made on the first credit: most writes find none.
    private Dictionary<MoneyType, long>? _found;

    /// <summary>Credits <paramref name="value"/> of that type with the same commit; negative values are refused.</summary>
    public void Add(MoneyType moneyType, long value)
    {
        if (value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A found credit cannot be negative.");
        }

        long before = Get(moneyType);
        (_found ??= new Dictionary<MoneyType, long>())[moneyType] = before + value;
    }

    /// <summary>What was found of that type so far.</summary>
    public long Get(MoneyType moneyType) => _found != null && _found.TryGetValue(moneyType, out long value) ? value : 0;

    /// <summary>
    /// Writes of the work that land with the balances' move: sent ahead of it in its command (a round trip fewer than
    /// running them on their own), or alone when no balance moves. Inside the transaction either way: they commit with
    /// the money or not at all, and a refused move takes them back. Set at most once per run of the work.
    /// </summary>
    public void WriteWithMove(SqlQuery writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (Writes != null)
        {
            throw new InvalidOperationException("The work's writes are already set.");
        }

        Writes = writes;
    }

    /// <summary>The writes that go ahead of the move; null for none.</summary>
    internal SqlQuery? Writes { get; private set; }

    internal void Clear()
    {
        _found?.Clear();
        Writes = null;
    }
}
