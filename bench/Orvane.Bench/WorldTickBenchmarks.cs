using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Units;
using Orvane.Network.Room;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Bench;

/// <summary>
/// One room tick on the shipped VestanLikeMap with its map objects, the ball and six characters: the world's
/// Update (characters, fields, goals, one step, queued and timed work) plus its snapshot, against a bare physics
/// world holding copies of the same bodies and fixtures stepped with the same iterations and no listener.
/// Characters never sleep in either world, as in a match where everybody runs (the ball, once it lies still, may:
/// its resting bounce would otherwise put the two worlds a contact apart); the scene is one where the
/// world's own contact rules change nothing, so the two worlds hold the same contacts tick after tick.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldTickBenchmarks
{
    private const float DT = 0.0333333f;

    // On the ground floor, apart from each other, out from under the boards and off the stun walls and pads: the contacts that
    // the world's one-way and stacking rules change never arise, so both worlds keep the same touching contacts.
    private static readonly float[] CharacterX = { -19f, -8f, -3.5f, 3.5f, 8f, 19f };
    private readonly ManualClock _clock = new(1_700_000_000_000);
    private GameWorld _world = null!;
    private PhysicsWorld _bare = null!;
    private SolverIterations _iterations;

    [GlobalSetup]
    public void Setup()
    {
        var maps = new MapConfigStorage();
        if (!maps.InitConfigsFromFile(Path.Combine(AppContext.BaseDirectory, MapConfigStorage.FILE_PATH)))
        {
            throw new InvalidOperationException("maps.json not found beside the benchmark");
        }

        MapConfig map = maps.GetConfig(MapConfig.Identifier.VestanLikeMap) ?? throw new InvalidOperationException("VestanLikeMap missing");
        var loader = new GameplayConfigLoader();
        var storage = new Dictionary<string, IConfig>();
        var worldConfig = new GameWorldConfig();
        var ballConfig = new BallConfig();
        var characterConfig = new CharacterConfig();
        loader.Load("gameworld", worldConfig, storage, "bench");
        loader.Load("unit_ball", ballConfig, storage, "bench");
        loader.Load("unit_character_0", characterConfig, storage, "bench");

        _world = new GameWorld(new SilentRoom(), map, worldConfig, ballConfig, _clock, new Quenk.Random(1));
        for (int i = 0; i < 6; i++)
        {
            var player = new Player(Player.Type.AI, 1000 + i, null);
            var character = new Character(player, characterConfig.Id, _world.World, _world, characterConfig) { TeamId = (byte)(i % 2) };
            player.Character = character;
            _world.CreateCharacterBody(character, characterConfig.Restitution, GameWorld.GetCharacterBodyDef(characterConfig.NormalMass),
                GameWorld.GetCharacterFixtureDef(characterConfig, characterConfig.InitialScale, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith, false), false);
            character.SetObjectId(_world.SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Character, character)));
            character.Position = new Vector2(CharacterX[i], 1.2f);
            _world.Players.Add(player);
        }

        _world.BallRespawnPos = new Vector2(2f, 3.5f);
        _world.CreateBall();

        // A character's first body is rebuilt at its initial scale after the first step: keep the rebuilt ones awake.
        Tick();
        foreach (Body body in _world.World.BodyList)
        {
            body.SleepingAllowed = body.Tag is not Character;
        }

        // A few seconds of play first: map objects start their cycles and bodies settle.
        for (int i = 0; i < 300; i++)
        {
            Tick();
        }

        _bare = new PhysicsWorld(_world.World.Gravity);
        foreach (Body body in _world.World.BodyList)
        {
            Copy(body, _bare);
        }

        _iterations = new SolverIterations
        {
            VelocityIterations = GameWorld.VELOCITY_ITERATIONS,
            PositionIterations = GameWorld.POSITION_ITERATIONS,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        for (int i = 0; i < 300; i++)
        {
            _bare.Step(DT, ref _iterations);
        }

        Console.WriteLine("// bodies: world " + _world.World.BodyList.Count + ", bare " + _bare.BodyList.Count
            + "; contacts: world " + _world.World.ContactCount + ", bare " + _bare.ContactCount);
    }

    /// <summary>The same body with copies of its fixtures (shapes, surfaces, filters), mass data and motion.</summary>
    private static void Copy(Body body, PhysicsWorld into)
    {
        Body copy = into.CreateBody(body.Position, body.Rotation, body.BodyType);
        copy.FixedRotation = body.FixedRotation;
        copy.LinearDamping = body.LinearDamping;
        copy.AngularDamping = body.AngularDamping;
        copy.IsBullet = body.IsBullet;
        copy.IgnoreGravity = body.IgnoreGravity;
        copy.SleepingAllowed = body.SleepingAllowed;
        foreach (Fixture fixture in body.FixtureList)
        {
            Fixture f = copy.CreateFixture(fixture.Shape.Clone());
            f.Friction = fixture.Friction;
            f.Restitution = fixture.Restitution;
            f.IsSensor = fixture.IsSensor;
            f.CollisionGroup = fixture.CollisionGroup;
            f.CollisionCategories = fixture.CollisionCategories;
            f.CollidesWith = fixture.CollidesWith;
        }

        if (body.BodyType == BodyType.Dynamic)
        {
            copy.Mass = body.Mass;
            copy.Inertia = body.Inertia;
            copy.LinearVelocity = body.LinearVelocity;
        }
    }

    [Benchmark(Baseline = true)]
    public void Bare_physics_step() => _bare.Step(DT, ref _iterations);

    [Benchmark]
    public WorldInfoEvent World_tick_and_snapshot() => Tick();

    [Benchmark]
    public void World_tick_only()
    {
        _clock.Advance(33);
        _world.Update(DT);
    }

    [Benchmark]
    public WorldInfoEvent Snapshot_only() => _world.GenerateWorldInfo();

    private WorldInfoEvent Tick()
    {
        _clock.Advance(33);
        _world.Update(DT);
        return _world.GenerateWorldInfo();
    }

    /// <summary>A room that drops every event: the benchmark measures the world, not the recording.</summary>
    private sealed class SilentRoom : IGameplayComponent
    {
        public IRoomContext? RoomContext => null;

        public IUserIdCounter AuthIdCounter { get; } = new UserIdCounter();

        public IRoomRemover Matchmaker => null!;

        public ITestRoomStatistics RoomStatistics => null!;

        public void SetRoomContextAsNull()
        {
        }

        public void OnRoundStartCounter(bool isSyncEvent, bool isHide, bool isWaitForPlayer, int time, byte curPlayers, byte maxPlayers)
        {
        }

        public void OnNextStage(bool isFinalStage, byte currentStage, byte finalStage, int stageTime)
        {
        }

        public void OnCharacterStunned(int objectId)
        {
        }

        public void OnRoundOver(Orvane.Gameplay.Teamplay.Team? winnnedTeam, bool isLeavedGameWin)
        {
        }

        public void OnObjectStateChange(byte state, int objectId)
        {
        }

        public void OnObjectSpawn(DynamicObject dynObj)
        {
        }

        public void OnObjectSpawn(GameplayConfig.Map.ObjectsCode objectCode, int objectId, Vector2 position, string[] args)
        {
        }

        public void OnObjectSpawn(byte objectCode, int objectId, Vector2 position, string[] args)
        {
        }

        public void OnObjectMoved(byte objectCode, int objectId, Vector2 position)
        {
        }

        public void OnObjectDestroy(int objectId, byte objectCode)
        {
        }

        public void OnAbilityStateChanged(int objectId, byte abilityId, float time)
        {
        }

        public void OnAbilityActivated(int objectId, byte abilityId)
        {
        }

        public void OnAbilityDeactivated(int objectId, byte abilityId, float reloadingTime)
        {
        }

        public void OnAbilityReloaded(int objectId, byte abilityId)
        {
        }

        public void OnAbilityNotActivated(Player player, byte abilityId)
        {
        }

        public void OnPlayerSelectTeam(int objectId, byte teamId, int characterId)
        {
        }

        public void OnObjectSetScale(int objectId, float newScale, bool isSyncEvent)
        {
        }

        public void OnObjectFreeze(int objectId, bool isFreeze, int freezeTimeInMS)
        {
        }

        public void OnObjectHide(int objectId, bool isHide, int excludeObjectId, bool isHidePartForAll)
        {
        }

        public void OnPlayerScoredBall(byte team1Score, byte team2Score, Orvane.Gameplay.Environment.Goal goal, Player? playerWhoMakeGoal, bool isAutoGoal)
        {
        }
    }
}
