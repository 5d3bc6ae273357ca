using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;

namespace Orvane.MatchRunner;

/// <summary>
/// A room with no peers: the gameplay component, room context, matchmaker and test tally of one match in
/// one object. It sends nothing; it counts what a match reports (goals, own goals, ability activations) without
/// allocating per event.
/// </summary>
public sealed class HeadlessRoom : IGameplayComponent, IRoomContext, IRoomIdentity, IRoomConfig, IRoomRemover, ITestRoomStatistics
{
    private const int ABILITY_IDS = 256;

    private readonly long[] _abilityActivations = new long[ABILITY_IDS];
    private readonly Dictionary<int, long> _firedByObject = new();
    private readonly Dictionary<int, byte> _lastFired = new();
    private readonly Dictionary<string, int> _ownGoalCauses = new();
    private bool _roomDropped;

    /// <summary>A room of that map and size; a test room (the default) fills itself with bots when its world is made.</summary>
    public HeadlessRoom(int id, int mapId, int maxPlayers, IUserIdCounter ids, bool isTestRoom = true)
    {
        Id = id;
        IsTestRoom = isTestRoom;
        MapId = mapId;
        MaxPlayersAmount = maxPlayers;
        MaxBotsAmount = maxPlayers;
        AuthIdCounter = ids;
    }

    /// <summary>Activations reported per ability id.</summary>
    public IReadOnlyList<long> AbilityActivations => _abilityActivations;

    /// <summary>When set, sees a line for every ability, stun, state, spawn, destroy, hide, freeze and scale event (for the mirror check).</summary>
    public List<string>? Trace { get; set; }

    /// <summary>Abilities fired per object id, stuns (which others put on a character) left out.</summary>
    public IReadOnlyDictionary<int, long> FiredByObject => _firedByObject;

    /// <summary>Own goals by the scorer's last fired ability and whether it faced its own goal then.</summary>
    public IReadOnlyDictionary<string, int> OwnGoalCauses => _ownGoalCauses;

    /// <summary>When set, sees every own goal as it falls: the scorer and the goal.</summary>
    public Action<Player, Goal>? OwnGoalScored { get; set; }

    public int Goals { get; private set; }

    /// <summary>Goals put into a goal by a member of the team that owns it.</summary>
    public int OwnGoals { get; private set; }

    /// <summary>Goals nobody is credited with (the ball went in untouched).</summary>
    public int GoalsWithoutScorer { get; private set; }

    public bool IsRemoved { get; private set; }

    public int Id { get; }

    public bool IsTestRoom { get; }

    public byte LeagueId => 0;

    public GameRoundType GameRoundType => MaxPlayersAmount > 4 ? GameRoundType.DeadMatchMassive : GameRoundType.DeadMatchSmall;

    public int MapId { get; }

    public int MaxPlayersAmount { get; }

    public int MaxBotsAmount { get; }

    public int MaxWaitOtherPlayerTime => 0;

    public IRoomIdentity Identity => this;

    public IRoomConfig RoomConfig => this;

    public int BotsCount { get; private set; }

    public int PeersCount => 0;

    public bool IsLocked { get; set; }

    public IRoomContext? RoomContext => _roomDropped ? null : this;

    public IUserIdCounter AuthIdCounter { get; }

    public IRoomRemover Matchmaker => this;

    public ITestRoomStatistics RoomStatistics => this;

    // Test-room set-up: a random character for every bot of both teams.
    public int FirstTeamBotCharacterId => -1;

    public int SecondTeamBotCharacterId => -1;

    public bool IsUseCustomConfig => false;

    public string FirstTeamConfigsFolder => string.Empty;

    public string SecondTeamConfigsFolder => string.Empty;

    public int RoomsTested { get; set; }

    public int FirstTeamWinCount { get; set; }

    public int SecondTeamWinCount { get; set; }

    public int DrawCount { get; set; }

    public int FirstTeamScore { get; set; }

    public int SecondTeamScore { get; set; }

    public bool IsFree() => PeersCount + BotsCount < MaxPlayersAmount;

    public bool IsHavePlaceForBots() => BotsCount < MaxBotsAmount;

    public void OnBotAdded() => BotsCount++;

    public void RemoveRoom(ref IRoomContext? room)
    {
        IsRemoved = true;
        room = null;
    }

    public void SetRoomContextAsNull() => _roomDropped = true;

    public void OnAbilityActivated(int objectId, byte abilityId)
    {
        Trace?.Add("activated " + objectId + " " + abilityId);
        _abilityActivations[abilityId]++;
        if (abilityId != (byte)GameplayConfig.Ability.Names.Stun)
        {
            _firedByObject[objectId] = _firedByObject.GetValueOrDefault(objectId) + 1;
            _lastFired[objectId] = abilityId;
        }
    }

    public void OnPlayerScoredBall(byte team1Score, byte team2Score, Goal goal, Player? playerWhoMakeGoal, bool isAutoGoal)
    {
        Goals++;
        if (playerWhoMakeGoal?.Character == null)
        {
            GoalsWithoutScorer++;
        }
        else if (playerWhoMakeGoal.Character.TeamId == goal.OwnedByTeam.Id)
        {
            OwnGoals++;
            Character scorer = playerWhoMakeGoal.Character;
            bool facingOwnGoal = scorer.Movable.IsFacingRight() == (goal.Position.X > scorer.Position.X);
            string cause = (_lastFired.TryGetValue(scorer.ObjectId, out byte ability) ? ((GameplayConfig.Ability.Names)ability).ToString() : "none")
                + (facingOwnGoal ? ", facing its goal" : ", facing away");
            _ownGoalCauses[cause] = _ownGoalCauses.GetValueOrDefault(cause) + 1;
            OwnGoalScored?.Invoke(playerWhoMakeGoal, goal);
        }
    }

    public void OnRoundStartCounter(bool isSyncEvent, bool isHide, bool isWaitForPlayer, int time, byte curPlayers, byte maxPlayers)
    {
    }

    public void OnNextStage(bool isFinalStage, byte currentStage, byte finalStage, int stageTime)
    {
    }

    public void OnCharacterStunned(int objectId)
    {
        Trace?.Add("stunned " + objectId);
    }

    public void OnRoundOver(Team? winnnedTeam, bool isLeavedGameWin)
    {
    }

    public void OnObjectStateChange(byte state, int objectId)
    {
        Trace?.Add("state " + objectId + " " + state);
    }

    public void OnObjectSpawn(DynamicObject dynObj)
    {
        Trace?.Add("spawn " + dynObj.ObjectCode);
    }

    public void OnObjectSpawn(GameplayConfig.Map.ObjectsCode objectCode, int objectId, Vector2 position, IReadOnlyList<string> args)
    {
    }

    public void OnObjectSpawn(byte objectCode, int objectId, Vector2 position, IReadOnlyList<string> args)
    {
    }

    public void OnObjectMoved(byte objectCode, int objectId, Vector2 position)
    {
    }

    public void OnObjectDestroy(int objectId, byte objectCode)
    {
        Trace?.Add("destroy " + objectId);
    }

    public void OnAbilityStateChanged(int objectId, byte abilityId, float time)
    {
    }

    public void OnAbilityDeactivated(int objectId, byte abilityId, float reloadingTime)
    {
        Trace?.Add("deactivated " + objectId + " " + abilityId);
    }

    public void OnAbilityReloaded(int objectId, byte abilityId)
    {
    }

    public void OnAbilityNotActivated(Player player, byte abilityId)
    {
        Trace?.Add("refused " + player.UserId + " " + abilityId);
    }

    public void OnPlayerSelectTeam(int objectId, byte teamId, int characterId)
    {
    }

    public void OnObjectSetScale(int objectId, float newScale, bool isSyncEvent)
    {
        Trace?.Add("scale " + objectId + " " + newScale);
    }

    public void OnObjectFreeze(int objectId, bool isFreeze, int freezeTimeInMS)
    {
        Trace?.Add("freeze " + objectId + " " + isFreeze);
    }

    public void OnObjectHide(int objectId, bool isHide, int excludeObjectId, bool isHidePartForAll)
    {
        Trace?.Add("hide " + objectId + " " + isHide);
    }
}
