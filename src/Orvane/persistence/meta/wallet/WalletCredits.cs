using System.Data;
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

    /// <summary>
    /// As <see cref="WriteWithMove(SqlQuery)"/> for writes whose text begins with reads: the rows of its first
    /// <paramref name="readSets"/> result sets go to <paramref name="onRow"/> (the move's own rows follow them), and once
    /// the command has answered <paramref name="goesOn"/> says whether the write stands. False calls the whole write
    /// off: the transaction takes back what the command did, the money with it. So a check that reads what it locks
    /// (for update) rides in the command of the writes it decides on, and the commit still waits for the answer.
    /// </summary>
    public void WriteWithMove(SqlQuery writes, int readSets, Action<IDataRecord> onRow, Func<bool> goesOn)
    {
        ArgumentNullException.ThrowIfNull(onRow);
        ArgumentNullException.ThrowIfNull(goesOn);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(readSets);
        WriteWithMove(writes);
        ReadSets = readSets;
        OnRow = onRow;
        GoesOn = goesOn;
    }

    /// <summary>The writes that go ahead of the move; null for none.</summary>
    internal SqlQuery? Writes { get; private set; }

    /// <summary>Result sets the writes read ahead of the move's (0: they read nothing).</summary>
    internal int ReadSets { get; private set; }

    /// <summary>Where the rows the writes read go; null when they read nothing.</summary>
    internal Action<IDataRecord>? OnRow { get; private set; }

    /// <summary>Whether the write stands once the command has answered; null when nothing read decides.</summary>
    internal Func<bool>? GoesOn { get; private set; }

    internal void Clear()
    {
        _found?.Clear();
        Writes = null;
        ReadSets = 0;
        OnRow = null;
        GoesOn = null;
    }
}
