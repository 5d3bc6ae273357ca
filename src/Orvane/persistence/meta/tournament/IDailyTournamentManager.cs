namespace Orvane.General.MetaGame;

/// <summary>The daily tournament as the lobby asks it.</summary>
public interface IDailyTournamentManager
{
    /// <summary>Milliseconds from now to the next announced reset; negative when one is overdue.</summary>
    int GetTimeToResetInMS();

    /// <summary>Runs <paramref name="onRewardExist"/> with the player's unpaid sum, or <paramref name="onRewardNotExist"/>.</summary>
    void IsPlayerHaveReward(long id, Action<int>? onRewardExist, Action? onRewardNotExist);

    /// <summary>Forgets the player's unpaid rewards, in memory and in the queue table.</summary>
    void RemovePlayerFromReward(long id);

    /// <summary>The reward of that place; 0 for places without one.</summary>
    int GetRewardForPosition(long pos);
}
