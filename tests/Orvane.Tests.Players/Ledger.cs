using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Tests.Database;

namespace Orvane.Tests.Players;

/// <summary>
/// The books after a run: for every registered player, the balances the database holds against what its client
/// was last told, none negative, and no more soft money than the rules give (first balance told, less the bets of
/// the rooms it got, plus the rewards its round-over events announced): a reward paid twice would show there.
/// </summary>
public sealed class Ledger
{
    private Ledger()
    {
    }

    public int Checked { get; private set; }

    /// <summary>Players whose stored soft or hard balance differs from the last one told.</summary>
    public int Differ { get; private set; }

    public int Negative { get; private set; }

    /// <summary>Players holding more soft money than the rules give them.</summary>
    public int OverRules { get; private set; }

    /// <summary>Soft money the rules announced but the books do not hold (matches cut short, writes that failed).</summary>
    public long ShortOfRules { get; private set; }

    public List<string> Findings { get; } = new();

    /// <summary>Players holding less than the rules give, with their counts (what a fault run explains).</summary>
    public List<string> Shortfalls { get; } = new();

    public bool Agrees => Checked > 0 && Differ == 0 && Negative == 0 && OverRules == 0;

    public static Ledger Check(TestDatabase database, IEnumerable<SimulatedPlayer> players)
    {
        var ledger = new Ledger();
        foreach (SimulatedPlayer p in players.Where(p => p.Key != null && p.ToldSoft >= 0))
        {
            long soft = Stored(database, p.Key!, MoneyType.Soft);
            long hard = Stored(database, p.Key!, MoneyType.Hard);
            long rules = p.FirstSoft - p.BetsCharged + p.RewardsAnnounced;
            ledger.Checked++;
            if (soft != p.ToldSoft || hard != p.ToldHard)
            {
                ledger.Differ++;
                ledger.Findings.Add($"stored soft {soft} hard {hard}, told soft {p.ToldSoft} hard {p.ToldHard} ({p.Current})");
            }

            if (soft < 0 || hard < 0)
            {
                ledger.Negative++;
            }

            if (soft > rules)
            {
                ledger.OverRules++;
                ledger.Findings.Add($"stored soft {soft} above the rules' {rules} (first {p.FirstSoft}, bets {p.BetsCharged}, rewards {p.RewardsAnnounced}, matches {p.MatchesPlayed}, requeues {p.Requeues}, retries {p.Retries}, drops {p.Drops}): {p.History}");
            }
            else if (soft < rules)
            {
                ledger.ShortOfRules += rules - soft;
                ledger.Shortfalls.Add($"stored soft {soft} below the rules' {rules} (first {p.FirstSoft}, bets {p.BetsCharged}, rewards {p.RewardsAnnounced}, matches {p.MatchesPlayed}, requeues {p.Requeues}, retries {p.Retries}, drops {p.Drops}): {p.History}");
            }
        }

        return ledger;
    }

    public override string ToString() =>
        $"{Checked} players checked: {Differ} differ from the last balance told, {Negative} negative, {OverRules} above the rules"
        + $" (short of the rules by {ShortOfRules} soft in all)" + (Findings.Count > 0 ? "; " + string.Join("; ", Findings.Take(5)) : string.Empty);

    private static long Stored(TestDatabase database, string key, MoneyType type) =>
        Convert.ToInt64(database.Scalar(
            "SELECT w.VALUE FROM PLAYERS_WALLET w JOIN Players p ON p.ID = w.ID WHERE p.SECRET_KEY = @k AND w.COIN_TYPE = @t",
            new SqlParam("k", PlayerParamExtension.HashAccountKey(key)), new SqlParam("t", (byte)type)), CultureInfo.InvariantCulture);
}
