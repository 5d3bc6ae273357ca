using System.Diagnostics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using Orvane.Network;
using Orvane.Network.Room;
using Quenk;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using nkast.Aether.Physics2D.Dynamics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.MatchRunner;

/// <summary>
/// Runs one test-room match of bots to its end on a manual clock, as the room would tick it (33 ms, then the
/// world's update, its snapshot and the snapshot's encoding), at full speed, timing every tick of the round.
/// </summary>
public sealed class MatchSimulation
{
    public const float DT = 0.0333333f;
    public const int TICK_MS = 33;
    public const long START_TIMESTAMP = 1_700_000_000_000;

    /// <summary>Every this many round ticks the scene is copied into a bare engine world and stepped alone.</summary>
    public const int BARE_SAMPLE_EVERY_TICKS = 150;

    private const int EXTRA_TICKS = 600;
    private const int BARE_TIMED_STEPS = 5;

    // Enough for the copy to find its contacts and warm-start them as the world's own step does.
    private const int BARE_WARM_UP_STEPS = 10;

    private readonly BinaryCacheWriter _writer = new(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
    private readonly NetworkOperationFactory _factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
    private readonly IUserIdCounter _ids;
    private readonly GameWorldConfig _worldConfig;
    private readonly LogCounter _log;

    public MatchSimulation(GameWorldConfig worldConfig, IUserIdCounter ids, LogCounter log)
    {
        _worldConfig = worldConfig;
        _ids = ids;
        _log = log;
    }

    /// <summary>When set, keeps the last seconds of every match and writes them out at an own goal.</summary>
    public OwnGoalTrace? OwnGoalTrace { get; set; }

    /// <summary>When set, the engine's contacts that make vertex arrays are counted after every round tick.</summary>
    public bool CountContacts { get; set; }

    /// <summary>When set, every match builds into an engine world of this pool and gives it back after its end, as a room does.</summary>
    public EngineWorldPool? Pool { get; set; }

    /// <summary>When set, gets the digest after every tick of each match (cleared by the caller).</summary>
    public List<ulong>? TickDigests { get; set; }

    /// <summary>When set, gets a 64-bit hash of each tick's encoded snapshot (what every peer is sent), tick by tick.</summary>
    public List<ulong>? SnapshotDigests { get; set; }

    /// <summary>When set, gets the broad-phase proxy ids of every fixture after the first tick, in body order.</summary>
    public List<int>? FirstProxies { get; set; }

    /// <summary>The histogram of the last match's round ticks.</summary>
    public TickHistogram LastTicks { get; private set; } = new();

    /// <summary>
    /// One match; with <paramref name="hardTeam"/> 0 or 1 a mixed one: the bots of that team get the Hard league-0
    /// presets and the other team's the Easy ones, from a stand-in human who leaves once the room is filled.
    /// </summary>
    public MatchResult Run(MapConfig map, string sizeName, int maxPlayers, int seed, int roomId, int hardTeam = -1, PhysicsWorld? engineWorld = null, MapBodies? mapBodies = null)
    {
        // A given engine world is the caller's own: the pool's kept bodies go only with the pool's worlds.
        mapBodies ??= engineWorld == null ? Pool?.TakeBodies(map) : null;
        engineWorld ??= Pool?.Take(map, maxPlayers);
        long errorsBefore = _log.Errors;
        long exceptionsBefore = _log.Exceptions;
        long leftBefore = _log.LeftTheArena;
        var room = new HeadlessRoom(roomId, (int)map.MapId, maxPlayers, _ids);
        var clock = new ManualClock(START_TIMESTAMP);
        var world = new GameWorld(room, map, _worldConfig, null, clock, new Quenk.Random(seed), engineWorld, mapBodies, Pool);
        AIManager.AttachTo(world);
        var tickMeter = new TickAllocations();
        var allocations = new TickAllocationFigures();
        world.Allocations = tickMeter;
        PresetsHuman? presets = null;
        if (hardTeam >= 0)
        {
            presets = new PresetsHuman(_ids.IdCounter, maxPlayers, hardTeam);
            world.Players.Add(presets.Player);
        }

        var play = new PlayObserver(map, TICK_MS);
        OwnGoalTrace? trace = OwnGoalTrace;
        if (trace != null)
        {
            trace.Reset();
            string match = map.MapId + " " + sizeName + " seed " + seed;
            room.OwnGoalScored = (scorer, goal) => trace.WriteOwnGoal(match, scorer, goal);
        }

        var ticks = new TickHistogram();
        var digest = new WorldDigest();
        ContactCensus? census = CountContacts ? new ContactCensus() : null;
        var escaped = new HashSet<int>();
        long roundTicks = 0;
        long allocated = 0;
        double bareUs = 0;
        double bareBytes = 0;
        int bareSamples = 0;
        long tickLimit = ((long)GameWorld.ROUND_START_COUNTER_MS + ((long)_worldConfig.StageTime * _worldConfig.StageCount)) / TICK_MS + EXTRA_TICKS;
        long wallStart = Stopwatch.GetTimestamp();
        for (long i = 0; i < tickLimit && world.CurrentState != GameWorld.State.GameOver; i++)
        {
            clock.Advance(TICK_MS);
            bool playing = world.CurrentState == GameWorld.State.Playing;
            tickMeter.Reset();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            tickMeter.Begin(TickAllocations.Part.Units);
            world.Update(DT);
            tickMeter.Switch(TickAllocations.Part.Snapshot);
            WorldInfoEvent info = world.GenerateWorldInfo();
            _writer.Reset();
            _factory.Serialize(_writer, info);
            tickMeter.End();
            SnapshotDigests?.Add(Fnv1a(_writer.WrittenSpan));
            long t1 = Stopwatch.GetTimestamp();
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            if (presets != null && world.Players.Count > 1)
            {
                LeaveMixedRoom(world, presets, hardTeam);
                presets = null;
            }

            digest.Add(world.World);
            TickDigests?.Add(digest.Value);
            if (i == 0)
            {
                FirstProxies?.Clear();
                foreach (Body body in world.World.BodyList)
                {
                    foreach (Fixture fixture in body.FixtureList)
                    {
                        for (int p = 0; p < fixture.ProxyCount; p++)
                        {
                            FirstProxies?.Add(fixture.Proxies[p].ProxyId);
                        }
                    }
                }
            }

            CountEscapes(world, escaped);
            if (!playing || world.CurrentState != GameWorld.State.Playing)
            {
                continue;
            }

            play.OnRoundTick(world);
            trace?.Record(world);
            ticks.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
            allocated += bytes1 - bytes0;
            allocations.Add(tickMeter);
            census?.Count(world.World);
            census?.Passage.Count(world.World, DT, i);
            roundTicks++;
            if (roundTicks % BARE_SAMPLE_EVERY_TICKS == 0)
            {
                (double us, long b) = StepBare(world.World);
                bareUs += us;
                bareBytes += b;
                bareSamples++;
            }
        }

        double wallMs = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
        if (Pool != null)
        {
            world.GiveEngineWorld(Pool);
        }

        LastTicks = ticks;
        byte first = world.TeamManager.GetTeam(0)?.Score ?? 0;
        byte second = world.TeamManager.GetTeam(1)?.Score ?? 0;
        var abilities = new Dictionary<string, long>();
        for (int id = 1; id < room.AbilityActivations.Count; id++)
        {
            if (room.AbilityActivations[id] > 0)
            {
                abilities[((GameplayConfig.Ability.Names)id).ToString()] = room.AbilityActivations[id];
            }
        }

        return new MatchResult
        {
            Map = map.MapId.ToString(),
            Size = sizeName,
            Seed = seed,
            HardTeam = hardTeam,
            ReachedEnd = world.CurrentState == GameWorld.State.GameOver,
            ScoreFirst = first,
            ScoreSecond = second,
            Winner = first > second ? 0 : second > first ? 1 : -1,
            OwnGoals = room.OwnGoals,
            GoalsWithoutScorer = room.GoalsWithoutScorer,
            AbilityActivations = abilities,
            Exceptions = _log.Exceptions - exceptionsBefore,
            Errors = _log.Errors - errorsBefore,
            PlayingTicks = roundTicks,
            TickMedianUs = ticks.Quantile(0.5),
            TickP99Us = ticks.Quantile(0.99),
            BytesPerTick = roundTicks == 0 ? 0 : (double)allocated / roundTicks,
            BareStepUs = bareSamples == 0 ? 0 : bareUs / bareSamples,
            BareStepBytes = bareSamples == 0 ? 0 : bareBytes / bareSamples,
            Allocations = allocations,
            Census = census,
            Digest = digest.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture),
            WallMs = wallMs,
            Escapes = escaped.Count + (int)(_log.LeftTheArena - leftBefore),
            Play = play.Finish(room.FiredByObject, room.OwnGoalCauses),
            Statistics = RoomTally.Of(room),
        };
    }

    /// <summary>
    /// Takes the stand-in human out once the fill has run, and checks the presets did what the mixed room is for:
    /// the Easy team's bots keep only the movement and Punch rules, the Hard team's a rule for every ability of theirs.
    /// </summary>
    private static void LeaveMixedRoom(GameWorld world, PresetsHuman presets, int hardTeam)
    {
        world.Players.Remove(presets.Player);
        foreach (Player player in world.Players)
        {
            if (player.Character is not CharacterAI bot)
            {
                continue;
            }

            bool easy = bot.Strategies.Count == 2 && bot.Strategies[1] is Orvane.Gameplay.AI.StrategyLogic.PunchStrategy;
            if (easy == (bot.TeamId == hardTeam))
            {
                throw new InvalidOperationException("A bot of team " + bot.TeamId + " did not get the " + (easy ? "Hard" : "Easy") + " presets in a mixed room.");
            }
        }
    }

    /// <summary>
    /// Counts characters and the ball found outside the map's boundary after a tick (once each per match); the world
    /// brings such bodies back within the tick and warns, and those warnings are counted too.
    /// </summary>
    private static void CountEscapes(GameWorld world, HashSet<int> escaped)
    {
        MapRectangle area = world.CurrentMapConfig.WorldBoundary;
        for (int i = 0; i < world.Players.Count; i++)
        {
            if (world.Players[i].Character is { Body: not null } character && IsOutside(character.Position, area))
            {
                escaped.Add(character.ObjectId);
            }
        }

        if (world.Ball is { Body: not null } ball && IsOutside(ball.Position, area))
        {
            escaped.Add(ball.ObjectId);
        }
    }

    private static bool IsOutside(System.Numerics.Vector2 p, MapRectangle area) =>
        p.X < area.X || p.X > area.X + area.Width || p.Y < area.Y || p.Y > area.Y + area.Height;

    /// <summary>Mean of five timed steps of a bare copy of the scene, after steps that let the copy find and warm its contacts.</summary>
    private static (double Microseconds, long Bytes) StepBare(PhysicsWorld source)
    {
        PhysicsWorld bare = BarePhysicsMirror.Of(source);
        var iterations = new SolverIterations
        {
            VelocityIterations = GameWorld.VELOCITY_ITERATIONS,
            PositionIterations = GameWorld.POSITION_ITERATIONS,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        for (int i = 0; i < BARE_WARM_UP_STEPS; i++)
        {
            bare.Step(DT, ref iterations);
        }

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < BARE_TIMED_STEPS; i++)
        {
            bare.Step(DT, ref iterations);
        }

        long t1 = Stopwatch.GetTimestamp();
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / BARE_TIMED_STEPS, (bytes1 - bytes0) / BARE_TIMED_STEPS);
    }

    private static ulong Fnv1a(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        for (int i = 0; i < bytes.Length; i++)
        {
            hash = (hash ^ bytes[i]) * 1099511628211UL;
        }

        return hash;
    }
}
