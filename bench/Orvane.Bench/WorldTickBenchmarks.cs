using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Units;
using Orvane.MatchRunner;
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

        _world = new GameWorld(new HeadlessRoom(1, (int)map.MapId, 6, new UserIdCounter(), isTestRoom: false), map, worldConfig, ballConfig, _clock, new Quenk.Random(1));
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

        _bare = BarePhysicsMirror.Of(_world.World);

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
        Console.WriteLine("// " + AllocationsByPart(1000));
    }

    /// <summary>
    /// What <paramref name="ticks"/> ticks and snapshots of the world allocate, by the part of the tick that made it
    /// (the engine's step apart from ours), as the match runner counts them.
    /// </summary>
    private string AllocationsByPart(int ticks)
    {
        var meter = new TickAllocations();
        var figures = new TickAllocationFigures();
        _world.Allocations = meter;
        for (int i = 0; i < ticks; i++)
        {
            meter.Reset();
            _clock.Advance(33);
            meter.Begin(TickAllocations.Part.Units);
            _world.Update(DT);
            meter.Switch(TickAllocations.Part.Snapshot);
            _world.GenerateWorldInfo();
            meter.End();
            figures.Add(meter);
        }

        _world.Allocations = null;
        return figures.Text();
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
}
