using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Config.MapTool;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Orvane.General;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay;

/// <summary>
/// The server-side simulation of one room's match: the physics world, the map objects built from the room's map,
/// the players, the ball, the goals, the deferred-work scheduler and the object registry. It moves only through
/// <see cref="Update"/>, reaches the room only through its gameplay component, and is touched only on the room's fiber.
/// </summary>
public sealed partial class GameWorld : ILogPrefix
{
    /// <summary>The ball's character detector is this many ball radii wide.</summary>
    public const float BALL_CHARACTER_DETECTOR_TRIGGER_RADIUS_MULTIPLIER = 2.0f;

    public const int TimeToNotCallBallRespawn = 5000;
    public const ushort Min_DashPushForce = 80;
    public const ushort Max_DashPushForce = 125;
    public const ushort Min_PushForceSimpleBit = 20;
    public const ushort Max_PushForceSimpleBit = 45;

    /// <summary>One fixed step per tick: 6 velocity and 3 position iterations, no sub-stepping.</summary>
    public const int VELOCITY_ITERATIONS = 6;
    public const int POSITION_ITERATIONS = 3;

    public enum State
    {
        WaitForPlayer = 0,
        Playing = 1,
        GameOver = 2,
    }

    public GameWorldConfig WorldConfig { get; private set; } = null!;

    // The lists of the map's objects are made in the construction at the map's counts: grown from nothing, each
    // copied itself as the map's objects came.
    public readonly List<Platform> Platforms;
    public readonly List<BallFilterObstacle> BallFilterObstacles;
    public readonly IGameplayComponent GameplayComponent;
    public readonly CollisionController CollisionController;
    private readonly PhysicsWorld _world = null!;
    private readonly FootSensing _feet = null!;
    private readonly FieldSensing _fields = null!;
    private readonly MatchCollections _collections = null!;
    public readonly PostUpdateManager PostUpdateManager;
    public readonly SpawnManager SpawnManager;
    public readonly TeamManager TeamManager;
    public MapConfig CurrentMapConfig { get; private set; } = null!;
    public readonly List<Player> Players = new();
    private Ball? _ball;
    public readonly Dictionary<byte, Goal> Goals = new();
    public readonly List<Teleport> Teleports;
    public readonly List<StunWall> StunWalls;

    /// <summary>The bots' navigation points: the map's own, shared read-only by every match of it.</summary>
    public IReadOnlyList<AIMovePoint> AIMovePoints { get; private set; } = Array.Empty<AIMovePoint>();

    public readonly List<MagneticField<Character>> MagneticFields = new();
    private Character? _lastCharacterWithBall;

    /// <summary>The room's pending timed bot fill; null at construction.</summary>
    public ActionInTime? CalledActionsIfPlayerWaitOthersTooLong;

    private State _state;
    public readonly string LogPrefix;

    /// <summary>Where the next ball is placed; (0, 0) means a random ball spawn point.</summary>
    public Vector2 BallRespawnPos;

    /// <summary>Scratch direction of the contact handlers.</summary>
    public Vector2 BallPushDirection;

    private byte _currentStage;
    private long _nextStageTime;

    private readonly List<Goal> _goalsInMapOrder;
    private readonly Quenk.Random _random;
    private readonly BallConfig? _ballConfig;
    private SolverIterations _iterations;
    private bool _engineWorldGiven;
    private MapBodies? _mapBodies;
    private DynamicBodies? _dynamicBodies;

    // The pool the world's engine world came from and goes back to, told what the match needed of it; null without one.
    private readonly EngineWorldPool? _pool;

    public PhysicsWorld World => _world;

    /// <summary>The contacts of the characters' feet with ground and platforms.</summary>
    public FootSensing Feet => _feet;

    /// <summary>The contacts of the magnetic fields with the characters, kept outside the engine.</summary>
    public FieldSensing Fields => _fields;

    /// <summary>The collections this match fills and empties, kept with the pooled engine world.</summary>
    internal MatchCollections Collections => _collections;

    /// <summary>
    /// The box query the map objects, fields and abilities (a punch's reach, a smash's or a carried ball's blast) of this
    /// match run to see who stands in them: each reads or copies what it found before it acts on any of it, so one query
    /// serves them all (kept with the match's collections).
    /// </summary>
    internal FixtureQuery Query => _collections.Query;

    /// <summary>The spawn arguments a map object's sync gathers, sent before the next object's: one list per world.</summary>
    internal List<string> SyncArgs { get; } = new();

    /// <summary>The ball, or null while no ball body exists (a character holds it).</summary>
    public Ball? Ball => _ball;

    public State CurrentState
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>The goals in map order.</summary>
    public IReadOnlyList<Goal> GoalsInMapOrder => _goalsInMapOrder;

    /// <summary>This room's own random source for every choice of the match.</summary>
    public Quenk.Random Random => _random;

    /// <summary>The global timestamp now (ms) on this world's clock.</summary>
    public long Now => PostUpdateManager.Now;

    public Character? LastCharacterWithBall => _lastCharacterWithBall;

    public byte CurrentStage
    {
        get => _currentStage;
        set => _currentStage = value;
    }

    public long NextStageTime
    {
        get => _nextStageTime;
        set => _nextStageTime = value;
    }

    public string GetLogPrefix() => LogPrefix;

    /// <summary>
    /// One tick: every player's character, then the magnetic fields, then the goals, what the feet stand on and who is in the ball's area, one physics step, the work
    /// queued during it, then the timed work now due, then bodies found outside the arena are brought back.
    /// Nothing is skipped by state: the called parts decide.
    /// </summary>
    public void Update(float dt)
    {
        ThrowIfEngineWorldGiven();

        TickAllocations? meter = Allocations;
        meter?.Switch(TickAllocations.Part.Units);
        for (int i = 0; i < Players.Count; i++)
        {
            Character? character = Players[i].Character;
            if (character == null)
            {
                continue;
            }

            try
            {
                character.Update(dt);
            }
            catch (Exception ex)
            {
                LogTickFailure("character " + character.ObjectId, ex);
            }
        }

        for (int i = 0; i < MagneticFields.Count; i++)
        {
            try
            {
                MagneticFields[i].Update(dt);
            }
            catch (Exception ex)
            {
                LogTickFailure("magnetic field " + MagneticFields[i].ObjectId, ex);
            }
        }

        for (int i = 0; i < _goalsInMapOrder.Count; i++)
        {
            _goalsInMapOrder[i].Update(dt);
        }

        // What the step's contacts would have told first, from the positions it starts at.
        _feet.Sense();
        _fields.Sense();
        _ball?.Area.Sense(_ball, Players);

        meter?.Switch(TickAllocations.Part.Step);
        SolverConstraints.Lend(_world);
        try
        {
            _world.Step(dt, ref _iterations);
        }
        finally
        {
            SolverConstraints.TakeBack(_world);
        }

        meter?.Switch(TickAllocations.Part.Units);
        _fields.Tell();
        meter?.Switch(TickAllocations.Part.Queued);
        PostUpdateManager.ApplyPostUpdate();
        PostUpdateManager.ApplyPostUpdateActionsInTime();
        meter?.Switch(TickAllocations.Part.Units);
        ReturnBodiesOutsideTheArena();
    }

    /// <summary>
    /// Gives the engine world to <paramref name="pool"/>, emptied, for another match to build into, with the emptied
    /// collections of the deferred-work queue and the object registry: only once the match is over and nothing steps
    /// or queries this world again (the room's fiber, after its last tick). A second call does nothing;
    /// <see cref="Update"/>, queueing work and the registry throw after it.
    /// </summary>
    public void GiveEngineWorld(EngineWorldPool pool)
    {
        if (_engineWorldGiven)
        {
            return;
        }

        _engineWorldGiven = true;

        // A world in the middle of a step is left to the collector, and so are the collections its step still uses.
        MatchCollections? collections = null;
        if (!_world.IsLocked)
        {
            NoteEngineWorldNeeds(pool);

            // A kept character is taken up by a later match: nothing of this one may reach it any more.
            for (int i = 0; i < Players.Count; i++)
            {
                Player player = Players[i];
                player.Character?.GiveBack(_collections, pool);
                player.Character = null;
            }

            SpawnManager.Release();
            _feet.Release();
            _fields.Release();
            collections = PostUpdateManager.Release();
        }

        pool.Give(_world, _mapBodies, _dynamicBodies, collections);
        _mapBodies = null;
        _dynamicBodies = null;
    }

    /// <summary>
    /// A kept character of an earlier match taken up for <paramref name="player"/>'s join, as the graded constructor
    /// of <paramref name="id"/> and <paramref name="grade"/> would make a new one; null when none fits (none once the world went back).
    /// </summary>
    internal Character? TakeKeptCharacter(Player player, int id, Units.CharacterGrade grade)
    {
        Character? character = _engineWorldGiven ? null : _pool?.TakeCharacter(id, _fitsCharacter, (id, grade));
        character?.TakeUp(player, this, grade);
        return character;
    }

    /// <summary>As <see cref="TakeKeptCharacter"/> for a bot of those strategies (<see cref="AI.CharacterAI"/>'s constructors).</summary>
    internal AI.CharacterAI? TakeKeptBot(Player player, int id, Units.CharacterGrade grade, IReadOnlyList<GameplayConfig.Ability.Names>? abilitysForAddStrategy)
    {
        AI.CharacterAI? bot = _engineWorldGiven ? null : _pool?.TakeCharacter(id, _fitsBot, (id, grade, abilitysForAddStrategy));
        bot?.TakeUp(player, this, grade, abilitysForAddStrategy);
        return bot;
    }

    private static readonly Func<Character, (int Id, Units.CharacterGrade Grade), bool> _fitsCharacter =
        static (kept, join) => kept.CanTakeUp(typeof(Character), join.Id, join.Grade);

    private static readonly Func<AI.CharacterAI, (int Id, Units.CharacterGrade Grade, IReadOnlyList<GameplayConfig.Ability.Names>? Strategies), bool> _fitsBot =
        static (kept, join) => kept.CanTakeUp(join.Id, join.Grade, join.Strategies);

    /// <summary>A bot's strategy list a bot of an earlier match left, emptied, or null; none once the world went back.</summary>
    internal List<AI.StrategyLogic.Strategy>? TakeStrategyList() =>
        !_engineWorldGiven && _collections.StrategyLists.TryPop(out List<AI.StrategyLogic.Strategy>? list) ? list : null;

    /// <summary>An ability dictionary a character of an earlier match left, emptied, or null; none once the world went back.</summary>
    internal Dictionary<GameplayConfig.Ability.Names, Abilitys.Interface.IAbility>? TakeAbilitySet() =>
        !_engineWorldGiven && _collections.AbilitySets.TryPop(out Dictionary<GameplayConfig.Ability.Names, Abilitys.Interface.IAbility>? set) ? set : null;

    /// <summary>
    /// Tells the pool what the match has needed of its engine world so far, for new worlds of later matches like it:
    /// once built, as each character comes in, at the round's start and when it goes back. The rooms built while the
    /// first matches of a server are still filling (no engine world has come back yet) so get room at once for what
    /// those matches already hold.
    /// </summary>
    private void NoteEngineWorldNeeds(EngineWorldPool? pool) => pool?.Note(CurrentMapConfig, RoomSize(GameplayComponent), _world);

    /// <summary>
    /// Where a benchmark counts the tick's allocations by part (the caller begins and ends each tick and charges the
    /// snapshot); null in a room.
    /// </summary>
    public TickAllocations? Allocations
    {
        get => CollisionController.Allocations;
        set => CollisionController.Allocations = value;
    }

    /// <summary>Records the character that last held or touched the ball, while a ball exists and is not protected.</summary>
    public void SetLastCharacterWithBall(Character character)
    {
        if (_ball != null && !_ball.IsProtected())
        {
            _lastCharacterWithBall = character;
        }
    }

    /// <summary>One of the map's ball spawn points, chosen uniformly; (0, 0) when the map has none.</summary>
    public Vector2 GetRandomBallSpawnPoint()
    {
        List<BallSpawnPointConfig>? points = CurrentMapConfig.BallSpawn;
        if (points == null || points.Count == 0)
        {
            Log.Info("Ball spawn points not set in GameplayConfig! Return position (0,0).");
            return Vector2.Zero;
        }

        return points[_random.NextRange(0, points.Count)].Position;
    }

    private void ThrowIfEngineWorldGiven()
    {
        if (_engineWorldGiven)
        {
            throw new InvalidOperationException(LogPrefix + "GameWorld: its engine world went back to the pool; it steps no more.");
        }
    }

    private void LogTickFailure(string what, Exception ex) =>
        Log.Error(LogPrefix + "GameWorld: update of " + what + " threw " + ex.GetType().Name + ": " + ex.Message + System.Environment.NewLine + ex.StackTrace);
}
