using Orvane.General.MetaGame;

namespace Orvane.Server;

/// <summary>Money that work inside a wallet transaction found to credit (for example a reward queue it emptied).</summary>
public sealed class WalletCredits
{
    private readonly Dictionary<MoneyType, long> _found = new();

    /// <summary>Credits <paramref name="value"/> of that type with the same commit; negative values are refused.</summary>
    public void Add(MoneyType moneyType, long value)
    {
        if (value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A found credit cannot be negative.");
        }

        _found[moneyType] = Get(moneyType) + value;
    }

    /// <summary>What was found of that type so far.</summary>
    public long Get(MoneyType moneyType) => _found.TryGetValue(moneyType, out long value) ? value : 0;

    internal void Clear() => _found.Clear();
}
