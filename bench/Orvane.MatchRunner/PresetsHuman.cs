using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Contracts;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Server;

namespace Orvane.MatchRunner;

/// <summary>
/// The human the bot presets read, standing in a mixed room only while it fills: league 0 (the headless room's),
/// a middle bet, and a difficulty cycle that hands out, in the fill's order, Easy to every bot of one team and Hard
/// to every bot of the other. It has no character and leaves the room before the round starts.
/// </summary>
public sealed class PresetsHuman : IActor, IUserIdentity, IMatchMakerData, ICharactersData, ITracker<DailyQuestTypes>, IWallet
{
    private readonly Queue<AiDifficulty> _difficulties = new();

    /// <summary>
    /// A stand-in whose cycle gives <paramref name="hardTeam"/>'s bots Hard and the others Easy; the test room fills
    /// team 1 first, half the room each.
    /// </summary>
    public PresetsHuman(int userId, int maxPlayers, int hardTeam)
    {
        UserId = userId;
        for (int i = maxPlayers; i >= 1; i--)
        {
            int team = i > maxPlayers / 2 ? 1 : 0;
            _difficulties.Enqueue(team == hardTeam ? AiDifficulty.Hard : AiDifficulty.Easy);
        }

        Player = new Player(Player.Type.Human, userId, this);
    }

    /// <summary>The player to put into the world's players before the fill and take out after it.</summary>
    public Player Player { get; }

    public int UserId { get; }

    public string? UserName => "presets";

    public byte SelectedCharacterId => 0;

    public byte SelectedLeagueId => 0;

    // A middle bet: the league-0 Hard bot then uses all its abilities, the Easy one only Punch, 1.5 times slower.
    public Bet? CurrentBet { get; } = LeagueAndBets.GetBet(0, BetTypes.Mid);

    public WinStreakScore WinStreak { get; } = new();

    public UserIdentityExtension UserIdentityEx { get; } = new();

    public IReadOnlyDictionary<byte, CharacterUpgradableParams> CharactersGradeInfo { get; } = new Dictionary<byte, CharacterUpgradableParams>();

    IUserIdentity IActor.UserIdentity => this;

    IMatchMakerData IActor.MatchMakerData => this;

    ICharactersData IActor.CharactersData => this;

    IWallet IActor.Wallet => this;

    ITracker<DailyQuestTypes> IActor.DailyQuestTracker => this;

    public AiDifficulty GetCurrentAiDifficulty() =>
        _difficulties.Count > 0 ? _difficulties.Dequeue() : throw new InvalidOperationException("The mixed room asked for more bots than it holds.");

    public void ResetCurrentBet()
    {
    }

    public void Update(DailyQuestTypes type)
    {
    }

    public void Update(DailyQuestTypes type, int n)
    {
    }

    public void SaveState()
    {
    }

    public void Refresh(Action? onComplete) => onComplete?.Invoke();

    public void Withdraw(MoneyType moneyType, int value, Action? onSucces, Action? onFail) => onFail?.Invoke();

    public void Refill(MoneyType moneyType, int value, Action? onSucces, Action? onFail, Operation operation) => onFail?.Invoke();

    public long GetBalance(MoneyType moneyType) => 0;

    public bool IsContainMoney(MoneyType moneyType) => false;
}
