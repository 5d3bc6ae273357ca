namespace Orvane.General.MetaGame;

/// <summary>A player's tournament score: wins raise it by the league's coefficient, a loss drops it to the reached checkpoint.</summary>
public sealed class WinStreakScore
{
    private volatile int _value;

    /// <summary>The score; setting it notifies nobody.</summary>
    public int Value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>Run with the new value after a win raised it.</summary>
    public Action<int>? OnScoreIncreased { get; set; }

    /// <summary>Run with the new value after a loss set it to its checkpoint, also when that changed nothing.</summary>
    public Action<int>? OnScoreResetToSavedValue { get; set; }

    /// <summary>Scores one finished game in <paramref name="leagueId"/>.</summary>
    public void Check(byte leagueId, bool isWinnedGame)
    {
        if (!isWinnedGame)
        {
            ResetToSavedValue();
            return;
        }

        int value = _value + LeagueAndBets.GetScoreCoefficient(leagueId);
        _value = value;
        OnScoreIncreased?.Invoke(value);
    }

    /// <summary>Falls back to the highest checkpoint reached.</summary>
    public void ResetToSavedValue()
    {
        int value = LeagueAndBets.GetSavedWinStreakScore(this);
        _value = value;
        OnScoreResetToSavedValue?.Invoke(value);
    }
}
