/*
 * Stands in for a player by being its own identity, matchmaking data and character data: the
 * explicit IActor members return this object or its recording wallet and tracker. Wallet, tracker,
 * win streak callbacks and bet reset write to the one EventRecord passed to the constructor, so
 * their lines share a single call order.
 */
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Contracts;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;

namespace Orvane.Tests.Support;

/// <summary>A human player's actor whose wallet, quest tracker, bet reset and win streak record lines.</summary>
public sealed class RecordingActor : IActor, IUserIdentity, IMatchMakerData, ICharactersData
{
    private readonly EventRecord _events;
    private readonly AiDifficultyCycle _difficulties = new();
    private readonly Dictionary<byte, CharacterUpgradableParams> _grades = new();

    internal RecordingActor(EventRecord events, int userId, string userName, long softBalance, long hardBalance)
    {
        _events = events;
        UserId = userId;
        UserName = userName;
        Wallet = new RecordingWallet(events, userId, softBalance, hardBalance);
        Tracker = new RecordingTracker(events, userId);
        UserIdentityEx.SessionNumber = 2;
        // WinStreak is created by its initializer before this body runs, so the callbacks can be
        // attached here.
        WinStreak.OnScoreIncreased = score => events.Add($"WinStreak user={userId} score={score}");
        WinStreak.OnScoreResetToSavedValue = score => events.Add($"WinStreak user={userId} saved={score}");
    }

    public int UserId { get; }

    public string? UserName { get; set; }

    public byte SelectedCharacterId { get; set; }

    public byte SelectedLeagueId { get; set; }

    public Bet? CurrentBet { get; set; }

    public WinStreakScore WinStreak { get; } = new();

    public RecordingWallet Wallet { get; }

    public RecordingTracker Tracker { get; }

    public UserIdentityExtension UserIdentityEx { get; } = new();

    /// <summary>Progress records by character id; add the ones a test needs.</summary>
    public Dictionary<byte, CharacterUpgradableParams> Grades => _grades;

    /// <summary>
    /// Exposes the same dictionary as Grades, so records a test adds later are visible through the
    /// interface at once.
    /// </summary>
    IReadOnlyDictionary<byte, CharacterUpgradableParams> ICharactersData.CharactersGradeInfo => _grades;

    IUserIdentity IActor.UserIdentity => this;

    IMatchMakerData IActor.MatchMakerData => this;

    ICharactersData IActor.CharactersData => this;

    IWallet IActor.Wallet => Wallet;

    ITracker<DailyQuestTypes> IActor.DailyQuestTracker => Tracker;

    /// <summary>Chooses league and bet type as the lobby would, taking the bet of that league.</summary>
    public RecordingActor WithBet(byte leagueId, BetTypes betType)
    {
        SelectedLeagueId = leagueId;
        CurrentBet = LeagueAndBets.GetBet(leagueId, betType);
        // Returns the same actor, so the call can be chained onto its creation.
        return this;
    }

    public void ResetCurrentBet()
    {
        CurrentBet = null;
        // Written after the bet is cleared, and also when there was no bet to clear.
        _events.Add($"ResetCurrentBet user={UserId}");
    }

    /// <summary>
    /// Each call goes on to Next, so reading the difficulty an extra time can change what later
    /// calls return.
    /// </summary>
    public AiDifficulty GetCurrentAiDifficulty() => _difficulties.Next();
}
