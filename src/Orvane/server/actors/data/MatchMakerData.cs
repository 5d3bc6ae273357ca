using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Contracts;
using Orvane.General.MetaGame;

namespace Orvane.Server.ActorData;

/// <summary>
/// The player's current room request and stake, written by the lobby and read by matchmaking and the room.
/// Every field is a single word or reference written whole, so readers on other threads see old or new, never torn.
/// </summary>
public sealed class MatchMakerData : IMatchMakerData
{
    private readonly Actor _actor;
    private readonly WinStreakScore _winStreak = new();
    private readonly AiDifficultyCycle _aiDifficulties = new();
    private volatile Bet? _currentBet;

    /// <summary>Hooks the win streak to the player's tournament row, with the database id the actor holds at each change.</summary>
    public MatchMakerData(Actor actor)
    {
        _actor = actor;
        _winStreak.OnScoreIncreased = OnScoreIncreased;
        _winStreak.OnScoreResetToSavedValue = OnScoreResetToSavedValue;
    }

    public GameRoundType GameRoundType { get; set; }

    public BetTypes SelectedBetType { get; set; }

    public byte SelectedLeagueId { get; set; }

    public byte SelectedCharacterId { get; set; }

    public int MapId { get; set; }

    public long MatchMakingBeginTimestamp { get; set; }

    public Actor Actor => _actor;

    public WinStreakScore WinStreak => _winStreak;

    public Bet? CurrentBet => _currentBet;

    public void SetCurrentBet(Bet? bet) => _currentBet = bet;

    public void ResetCurrentBet() => _currentBet = null;

    /// <summary>A player not logged in has no row to write. The player's writes land in the order of the changes.</summary>
    private void OnScoreIncreased(int score)
    {
        long dbId = _actor.UserIdentityEx.DBId;
        if (dbId != 0)
        {
            ActorParts.TournamentScores.Write(dbId, score);
        }
    }

    private void OnScoreResetToSavedValue(int savedScore)
    {
        long dbId = _actor.UserIdentityEx.DBId;
        if (dbId != 0)
        {
            ActorParts.TournamentScores.Write(dbId, savedScore, savedScore);
        }
    }

    /// <summary>Easy, Hard, Hard, then again; advanced only on the fiber of the player's room.</summary>
    public AiDifficulty GetCurrentAiDifficulty() => _aiDifficulties.Next();
}
