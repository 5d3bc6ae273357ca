using System.Globalization;
using Orvane.Gameplay.Contracts;
using Orvane.MetaGame;
using Quenk;

namespace Orvane.General.MetaGame;

/// <summary>The fixed rules of leagues, bets and the win streak; server and client price bets with the same tables.</summary>
public static class LeagueAndBets
{
    /// <summary>What a win adds when a league has no coefficient.</summary>
    public const ushort BASE_TOURNAMENT_SCORE = 1;

    /// <summary>League ids, in the order the client lists them.</summary>
    public static readonly IReadOnlyList<byte> AvaliableLeagueIds = Array.AsReadOnly(new byte[] { 0, 1, 2, 3, 4, 5, 6 });

    /// <summary>Streak score a win adds, by league id.</summary>
    public static readonly IReadOnlyList<byte> LeagueScoreCoefficients = Array.AsReadOnly(new byte[] { 1, 2, 5, 7, 10, 15, 25 });

    /// <summary>Checkpoints a lost streak falls back to, ascending.</summary>
    public static readonly IReadOnlyList<short> SavedWinStreakScore =
        Array.AsReadOnly(new short[] { 2, 5, 7, 10, 15, 20, 30, 50, 75, 100, 150, 200, 300, 500 });

    /// <summary>Cost in league 0, by bet type.</summary>
    public static readonly IReadOnlyList<byte> InitialBets = Array.AsReadOnly(new byte[] { 1, 2, 5 });

    /// <summary>Factor per league step, by bet type.</summary>
    public static readonly IReadOnlyList<byte> BetsByLeagueCoefficients = Array.AsReadOnly(new byte[] { 10, 10, 10 });

    /// <summary>Prize as a multiple of the cost, by bet type.</summary>
    public static readonly IReadOnlyList<byte> PrizeForBetsCoefficients = Array.AsReadOnly(new byte[] { 2, 2, 2 });

    /// <summary>The bet of that league and type; null for a league id that is not valid.</summary>
    public static Bet? GetBet(byte leagueId, BetTypes betType)
    {
        if (leagueId >= AvaliableLeagueIds.Count)
        {
            return null;
        }

        int index = (int)betType;
        int cost = InitialBets[index];
        for (int step = 0; step < leagueId; step++)
        {
            cost *= BetsByLeagueCoefficients[index];
        }

        return new Bet(betType, cost, cost * PrizeForBetsCoefficients[index]);
    }

    /// <summary>A loser's compensation: the configured share of the bet's cost, cut toward zero; 0 without a bet.</summary>
    public static int GetCompensation(Bet? bet) => GetCompensation(bet, MetaGameConfig.Instance.SaveBetPart);

    /// <summary>The compensation of the actor's current bet; 0 without an actor, match data or bet.</summary>
    public static int GetCompensation(IActor? actor) => GetCompensation(actor?.MatchMakerData?.CurrentBet);

    /// <summary>The score a win in that league adds to the streak.</summary>
    public static int GetScoreCoefficient(byte leagueId)
    {
        if (AvaliableLeagueIds.Count != LeagueScoreCoefficients.Count)
        {
            Log.Warning("Can't get score coefficient! Check setups in 'LeagueAndBets'.");
            return BASE_TOURNAMENT_SCORE;
        }

        return LeagueScoreCoefficients[leagueId];
    }

    /// <summary>The highest checkpoint the score has reached, or 0 below the first.</summary>
    public static short GetSavedWinStreakScore(WinStreakScore score)
    {
        int index = ReachedCheckpoint(score.Value);
        return index < 0 ? (short)0 : SavedWinStreakScore[index];
    }

    /// <summary>The next checkpoint to reach; the last one once it is reached.</summary>
    public static short GetNextSavedWinStreakScore(WinStreakScore score)
    {
        int index = ReachedCheckpoint(score.Value);
        int next = Math.Min(index + 1, SavedWinStreakScore.Count - 1);
        return SavedWinStreakScore[next];
    }

    /// <summary>The season label: the server's local month and year on the process clock, "MM.yyyy".</summary>
    public static string GetSeasonInfo() =>
        DateTimeOffset.FromUnixTimeMilliseconds(TimeInfo.LocalTimestamp).ToLocalTime().ToString("MM.yyyy", CultureInfo.InvariantCulture);

    internal static int GetCompensation(Bet? bet, float saveBetPart)
    {
        if (bet == null)
        {
            return 0;
        }

        // The share goes through decimal (7 significant digits, as written in the config), so 0.29 of 100 is 29,
        // not the 28 that float arithmetic gives. An absurd share is held to the int range instead of throwing mid-round.
        decimal product = bet.Cost * (decimal)saveBetPart;
        return product >= int.MaxValue ? int.MaxValue : product <= int.MinValue ? int.MinValue : (int)product;
    }

    private static int ReachedCheckpoint(int value)
    {
        for (int i = SavedWinStreakScore.Count - 1; i >= 0; i--)
        {
            if (SavedWinStreakScore[i] <= value)
            {
                return i;
            }
        }

        return -1;
    }
}
