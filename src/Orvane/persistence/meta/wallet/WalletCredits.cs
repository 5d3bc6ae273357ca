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

    internal void Clear() => _found?.Clear();
}
