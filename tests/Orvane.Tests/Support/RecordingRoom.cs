/*
 * Plays several of a match's roles with one object: RoomContext and Matchmaker both hand back this
 * same instance, so calls made through either end up in one ordered record. The callbacks for
 * rounds, objects, abilities and goals only turn their arguments into a line, with shared format
 * helpers for codes, positions and numbers. OnBotAdded, RemoveRoom, SetRoomContextAsNull and the
 * IsLocked setter change state as well as recording. Room for players and bots is worked out from
 * PeersCount, which the test sets, and BotsCount, which rises as bots are added.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Teamplay;
using static Orvane.Tests.Support.RecordFormat;

namespace Orvane.Tests.Support;

/// <summary>
/// A room for match tests: its gameplay component, room context and matchmaker in one, recording every call
/// the world makes as one line in <see cref="Events"/>. Actors made by <see cref="AddActor"/> record into the same list.
/// </summary>
public sealed class RecordingRoom : IGameplayComponent, IRoomContext, IRoomRemover
{
    /// <summary>
    /// Kept apart from _removed: a room taken out by the matchmaker still hands out its context
    /// until SetRoomContextAsNull is called, so a test can check both steps and their order.
    /// </summary>
    private bool _roomDropped;
    private bool _removed;
    private bool _isLocked;

    /// <summary>
    /// The defaults give two places, one of which a bot may take, so one peer and one bot fill the
    /// room.
    /// </summary>
    public RecordingRoom(int id = 1, int maxPlayersAmount = 2, int maxBotsAmount = 1, int mapId = 0, byte leagueId = 0, bool isTestRoom = false)
    {
        // The round type is the same for each room made here; a test that needs another has to go
        // through Identity.
        Identity = new FakeRoomIdentity { Id = id, LeagueId = leagueId, IsTestRoom = isTestRoom, GameRoundType = GameRoundType.DeadMatchSmall };
        RoomConfig = new FakeRoomConfig { MapId = mapId, MaxPlayersAmount = maxPlayersAmount, MaxBotsAmount = maxBotsAmount, MaxWaitOtherPlayerTime = 10000 };
    }

    /// <summary>Every recorded call, in order.</summary>
    public EventRecord Events { get; } = new();

    public FakeRoomIdentity Identity { get; }

    public FakeRoomConfig RoomConfig { get; }

    /// <summary>The room's id source; the test reads <see cref="UserIdCounter.IdCounter"/> too to see what bots got.</summary>
    public UserIdCounter Ids { get; } = new(1000);

    /// <summary>
    /// Starts at zero and only goes up, by one for each OnBotAdded; there is no call that takes a
    /// bot out again.
    /// </summary>
    public int BotsCount { get; private set; }

    /// <summary>Peers in the room; tests set it as players and spectators "join".</summary>
    public int PeersCount { get; set; }

    /// <summary>True once the matchmaker removed this room.</summary>
    public bool IsRemoved => _removed;

    /// <summary>
    /// Implemented explicitly so that the world sees the interface while a test holding the room
    /// gets the fake type itself. RoomConfig and RoomStatistics follow the same pattern.
    /// </summary>
    IRoomIdentity IRoomContext.Identity => Identity;

    IRoomConfig IRoomContext.RoomConfig => RoomConfig;

    public bool IsLocked
    {
        get => _isLocked;
        // Records the assignment even when the value stays the same, so locking twice leaves two
        // "IsLocked=True" lines.
        set
        {
            _isLocked = value;
            Events.Add("IsLocked=" + value);
        }
    }

    /// <summary>
    /// Turns null once SetRoomContextAsNull has run and stays so; callers have to expect null from
    /// then on.
    /// </summary>
    public IRoomContext? RoomContext => _roomDropped ? null : this;

    public IUserIdCounter AuthIdCounter => Ids;

    /// <summary>
    /// Removal requests come back to RemoveRoom below and share the record with the gameplay
    /// callbacks, which lets a test check their order against each other.
    /// </summary>
    public IRoomRemover Matchmaker => this;

    /// <summary>Test-room setup and results; tests set the setup and read the results.</summary>
    public FakeTestRoomStatistics RoomStatistics { get; } = new();

    ITestRoomStatistics IGameplayComponent.RoomStatistics => RoomStatistics;

    /// <summary>A human player's actor whose wallet, tracker and win streak record into this room's events.</summary>
    public RecordingActor AddActor(int userId, string userName, long softBalance = 1000, long hardBalance = 0) =>
        new(Events, userId, userName, softBalance, hardBalance);

    /// <summary>
    /// Peers and bots share the same places: with a limit of 2, one peer and no bot leaves the room
    /// free, while one peer and one bot does not.
    /// </summary>
    public bool IsFree() => PeersCount + BotsCount < RoomConfig.MaxPlayersAmount;

    /// <summary>
    /// Looks at the bot limit alone, so it can be true while IsFree is false, as with two peers and
    /// no bots in a room for two.
    /// </summary>
    public bool IsHavePlaceForBots() => BotsCount < RoomConfig.MaxBotsAmount;

    public void OnBotAdded()
    {
        // Counted before the line is written, so the first bot is recorded as bots=1.
        BotsCount++;
        Events.Add("OnBotAdded bots=" + BotsCount);
    }

    /// <summary>
    /// Succeeds once, and only for this very instance. A null, another room or a repeated removal
    /// is recorded as "not found" and leaves the caller's reference as it was.
    /// </summary>
    public void RemoveRoom(ref IRoomContext? room)
    {
        if (!ReferenceEquals(room, this) || _removed)
        {
            Events.Add("RemoveRoom room=" + (room?.Identity.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null") + " not found");
            return;
        }

        _removed = true;
        Events.Add("RemoveRoom room=" + Identity.Id);
        // Clears the caller's own variable through the ref; Identity is used for the line above,
        // so the record doesn't depend on that variable.
        room = null;
    }

    /// <summary>
    /// Affects only what RoomContext returns. The object goes on recording, and a removal made
    /// afterwards through Matchmaker is still handled.
    /// </summary>
    public void SetRoomContextAsNull()
    {
        _roomDropped = true;
        Events.Add("SetRoomContextAsNull");
    }

    public void OnRoundStartCounter(bool isSyncEvent, bool isHide, bool isWaitForPlayer, int time, byte curPlayers, byte maxPlayers) =>
        Events.Add($"OnRoundStartCounter sync={isSyncEvent} hide={isHide} wait={isWaitForPlayer} time={time} players={curPlayers}/{maxPlayers}");

    public void OnNextStage(bool isFinalStage, byte currentStage, byte finalStage, int stageTime) =>
        Events.Add($"OnNextStage final={isFinalStage} stage={currentStage}/{finalStage} time={stageTime}");

    public void OnCharacterStunned(int objectId) => Events.Add($"OnCharacterStunned object={objectId}");

    /// <summary>
    /// A null team means nobody won and is written as "none", which keeps it distinct from a team
    /// whose id is 0.
    /// </summary>
    public void OnRoundOver(Team? winnnedTeam, bool isLeavedGameWin) =>
        Events.Add($"OnRoundOver winner={(winnnedTeam == null ? "none" : winnnedTeam.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))} leaved={isLeavedGameWin}");

    public void OnObjectStateChange(byte state, int objectId) => Events.Add($"OnObjectStateChange object={objectId} state={state}");

    /// <summary>
    /// Reads the code, id, position and arguments off the object at the time of the call, so later
    /// movement doesn't alter the line.
    /// </summary>
    public void OnObjectSpawn(DynamicObject dynObj) =>
        Events.Add($"OnObjectSpawn code={Code(dynObj.ObjectCode)} object={dynObj.ObjectId} pos={Pos(dynObj.Position)} args={Args(dynObj.Args)}");

    public void OnObjectSpawn(GameplayConfig.Map.ObjectsCode objectCode, int objectId, Vector2 position, IReadOnlyList<string> args) =>
        Events.Add($"OnObjectSpawn code={Code(objectCode)} object={objectId} pos={Pos(position)} args={Args(args)}");

    /// <summary>
    /// Casts the raw code and forwards, so a spawn reads the same whichever overload the world
    /// used: byte 3 is recorded as code=StunWall.
    /// </summary>
    public void OnObjectSpawn(byte objectCode, int objectId, Vector2 position, IReadOnlyList<string> args) =>
        OnObjectSpawn((GameplayConfig.Map.ObjectsCode)objectCode, objectId, position, args);

    public void OnObjectMoved(byte objectCode, int objectId, Vector2 position) =>
        Events.Add($"OnObjectMoved code={Code(objectCode)} object={objectId} pos={Pos(position)}");

    public void OnObjectDestroy(int objectId, byte objectCode) => Events.Add($"OnObjectDestroy object={objectId} code={Code(objectCode)}");

    public void OnAbilityStateChanged(int objectId, byte abilityId, float time) =>
        Events.Add($"OnAbilityStateChanged object={objectId} ability={Ability(abilityId)} time={Num(time)}");

    public void OnAbilityActivated(int objectId, byte abilityId) => Events.Add($"OnAbilityActivated object={objectId} ability={Ability(abilityId)}");

    public void OnAbilityDeactivated(int objectId, byte abilityId, float reloadingTime) =>
        Events.Add($"OnAbilityDeactivated object={objectId} ability={Ability(abilityId)} reload={Num(reloadingTime)}");

    public void OnAbilityReloaded(int objectId, byte abilityId) => Events.Add($"OnAbilityReloaded object={objectId} ability={Ability(abilityId)}");

    /// <summary>
    /// Takes the player rather than an object id, so the line has both the user and the character;
    /// a player with no character shows object=-1.
    /// </summary>
    public void OnAbilityNotActivated(Player player, byte abilityId) =>
        Events.Add($"OnAbilityNotActivated user={player.UserId} object={player.CharacterObjectId} ability={Ability(abilityId)}");

    public void OnPlayerSelectTeam(int objectId, byte teamId, int characterId) =>
        Events.Add($"OnPlayerSelectTeam object={objectId} team={teamId} character={characterId}");

    public void OnObjectSetScale(int objectId, float newScale, bool isSyncEvent) =>
        Events.Add($"OnObjectSetScale object={objectId} scale={Num(newScale)} sync={isSyncEvent}");

    public void OnObjectFreeze(int objectId, bool isFreeze, int freezeTimeInMS) =>
        Events.Add($"OnObjectFreeze object={objectId} freeze={isFreeze} time={freezeTimeInMS}");

    public void OnObjectHide(int objectId, bool isHide, int excludeObjectId, bool isHidePartForAll) =>
        Events.Add($"OnObjectHide object={objectId} hide={isHide} exclude={excludeObjectId} partForAll={isHidePartForAll}");

    /// <summary>
    /// goalTeam is the team that owns the goal the ball went into, not the one that gained the
    /// point. A goal with no known scorer is written as scorer=none.
    /// </summary>
    public void OnPlayerScoredBall(byte team1Score, byte team2Score, Goal goal, Player? playerWhoMakeGoal, bool isAutoGoal) =>
        Events.Add($"OnPlayerScoredBall score={team1Score}:{team2Score} goalTeam={goal.OwnedByTeam.Id} scorer={(playerWhoMakeGoal == null ? "none" : playerWhoMakeGoal.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture))} auto={isAutoGoal}");
}
