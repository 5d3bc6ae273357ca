using System.Globalization;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using Quenk;

namespace Orvane.MatchRunner;

/// <summary>
/// What a new match world costs to make and what it keeps: bytes allocated by the map check, by the world's
/// construction (the check included), by the bots' joining up to the round's first tick (the ticks of the start
/// counter included), and the bytes still reachable per world at that tick, with every world kept alive.
/// </summary>
public static class BuildCensus
{
    public static void Run(RunnerOptions options, MapConfigStorage maps, TextWriter output)
    {
        var worldConfig = GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig
            ?? throw new InvalidOperationException("The world config 'gameworld' is not loaded.");
        var ids = new UserIdCounter();
        output.WriteLine("map, size: bytes per world made: map check / construction (check included) / to the round's first tick; kept per world at that tick");
        if (options.Noted)
        {
            output.WriteLine("(every engine world new, from a pool no world came back to, told what the first round's worlds of the map and size needed)");
        }
        else if (options.Reuse.Length > 0)
        {
            output.WriteLine("(engine worlds from a pool, each emptied after a match of " + PLAYED_TICKS + " ticks: kept is what each match adds to its engine world and its map's kept bodies; pooled: bytes per waiting engine world with its match's map bodies; matches left reachable after their worlds went back)");
        }

        int roomId = 0;
        foreach (MapConfig.Identifier mapId in options.Maps)
        {
            MapConfig map = maps.GetConfig(mapId) ?? throw new InvalidOperationException("The map file has no map " + mapId + ".");
            foreach (string size in options.Sizes)
            {
                // A first round warms every path, so the second counts only what each world makes.
                EngineWorldPool? noted = options.Noted ? new EngineWorldPool() : null;
                Measure(map, size, worldConfig, ids, options, ref roomId, null, noted);
                Measure(map, size, worldConfig, ids, options, ref roomId, output, noted);
            }
        }
    }

    /// <summary>Ticks each pooled world's match plays before it goes back: past the start counter and into the round.</summary>
    private const int PLAYED_TICKS = 600;

    private static void Measure(MapConfig map, string size, GameWorldConfig worldConfig, IUserIdCounter ids, RunnerOptions options, ref int roomId, TextWriter? output, EngineWorldPool? noted)
    {
        int worlds = options.Matches;
        EngineWorldPool? pool = noted ?? (options.Reuse.Length > 0 ? new EngineWorldPool() : null);
        long pooledBytes = 0;
        int leftReachable = 0;
        if (pool != null && noted == null)
        {
            (pooledBytes, leftReachable) = FillPool(pool, map, size, worldConfig, ids, options, ref roomId);
        }

        long checkBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < worlds; k++)
        {
            MapChecker.Check(map, map.MapId.ToString());
        }

        checkBytes = GC.GetAllocatedBytesForCurrentThread() - checkBytes;
        var kept = new List<GameWorld>(worlds);
        long liveBefore = LiveBytes();
        long built = 0;
        long started = 0;
        for (int k = 0; k < worlds; k++)
        {
            var room = new HeadlessRoom(++roomId, (int)map.MapId, RunnerOptions.RoomSizes[size], ids);
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var world = new GameWorld(room, map, worldConfig, null, clock, new Quenk.Random(options.Seed + k), pool);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            AIManager.AttachTo(world);
            for (int tick = 0; tick < 10_000 && world.CurrentState != GameWorld.State.Playing; tick++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                world.Update(MatchSimulation.DT);
            }

            long b2 = GC.GetAllocatedBytesForCurrentThread();
            built += b1 - b0;
            started += b2 - b1;
            kept.Add(world);
        }

        long liveAfter = LiveBytes();
        if (output != null && options.Hold)
        {
            // The worlds stay reachable while a heap snapshot is taken from outside (dotnet-gcdump).
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"holding {worlds} worlds of {map.MapId} {size}; press Enter"));
            Console.In.ReadLine();
        }

        GC.KeepAlive(kept);
        output?.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{map.MapId} {size}: {checkBytes / worlds} / {built / worlds} / {started / worlds}; kept {(liveAfter - liveBefore) / worlds}")
            + (pool == null || noted != null ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"; pooled {pooledBytes}; matches left reachable {leftReachable}")));
    }

    /// <summary>Plays a short match in each of as many worlds as will be measured, gives their engine worlds to the pool, and says what the pool then holds.</summary>
    private static (long PooledBytesPerWorld, int LeftReachable) FillPool(EngineWorldPool pool, MapConfig map, string size, GameWorldConfig worldConfig, IUserIdCounter ids, RunnerOptions options, ref int roomId)
    {
        int worlds = options.Matches;
        long baseline = LiveBytes();
        var played = new List<WeakReference>(worlds);
        var ended = new List<GameWorld>(worlds);
        for (int k = 0; k < worlds; k++)
        {
            var room = new HeadlessRoom(++roomId, (int)map.MapId, RunnerOptions.RoomSizes[size], ids);
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var world = new GameWorld(room, map, worldConfig, null, clock, new Quenk.Random(options.Seed + 1000 + k), pool);
            AIManager.AttachTo(world);
            for (int tick = 0; tick < PLAYED_TICKS; tick++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                world.Update(MatchSimulation.DT);
            }

            ended.Add(world);
            played.Add(new WeakReference(world));
        }

        // All the matches are alive until the last has played, so each takes a new engine world and new bodies.
        for (int k = 0; k < ended.Count; k++)
        {
            ended[k].GiveEngineWorld(pool);
        }

        ended.Clear();
        long withPool = LiveBytes();
        int reachable = played.Count(w => w.IsAlive);
        return ((withPool - baseline) / worlds, reachable);
    }

    /// <summary>The bytes reachable after full compacting collections (the finalizers' leftovers collected too).</summary>
    private static long LiveBytes()
    {
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(false);
    }
}
