using Orvane.Gameplay.AI;
using Orvane.General.MetaGame;

namespace Orvane.Gameplay.Contracts;

/// <summary>A player's match choice and its stake.</summary>
public interface IMatchMakerData
{
    byte SelectedCharacterId { get; }

    byte SelectedLeagueId { get; }

    /// <summary>The bet taken when the room was joined, or null.</summary>
    Bet? CurrentBet { get; }

    WinStreakScore WinStreak { get; }

    /// <summary>Forgets the current bet (the player left a running match).</summary>
    void ResetCurrentBet();

    /// <summary>The next entry of the player's bot-difficulty cycle.</summary>
    AiDifficulty GetCurrentAiDifficulty();
}
