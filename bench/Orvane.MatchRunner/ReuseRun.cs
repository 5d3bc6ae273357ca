using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using nkast.Aether.Physics2D.Dynamics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.MatchRunner;

/// <summary>
/// Every match played twice: in a new engine world, and in one engine world kept over all the run's matches (every
/// map, its flat cut and size in turn) and emptied between them: by the rooms' pool ("renew": the broad phase hands
/// out ids from the start again), or with the broad phase's ids kept as the last match left them ("clear":
/// <c>World.Clear</c>; "reverse", "forward": the bodies removed in that order). Prints each pair's digests, the first tick they part at, and the fixtures' proxy ids when those differ.
/// </summary>
public static class ReuseRun
{
    public static int Run(RunnerOptions options, MapConfigStorage maps, LogCounter log, TextWriter output)
    {
        var worldConfig = GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig
            ?? throw new InvalidOperationException("The world config 'gameworld' is not loaded.");
        var ids = new UserIdCounter();
        var simulation = new MatchSimulation(worldConfig, ids, log) { TickDigests = new List<ulong>(), FirstProxies = new List<int>() };
        int parted = 0;
        int roomId = 0;

        // One kept world for the whole run: each match inherits whatever the one before it left, whatever its map.
        // "renew" is the rooms' way (the pool); the others empty a plain engine world with its broad phase's ids kept.
        var pool = new EngineWorldPool();
        var kept = new PhysicsWorld(new ArenaBroadPhase());
        foreach (MapConfig.Identifier mapId in options.Maps)
        {
            MapConfig shipped = maps.GetConfig(mapId) ?? throw new InvalidOperationException("The map file has no map " + mapId + ".");
            foreach ((string name, MapConfig map) in new[] { (mapId.ToString(), shipped), (mapId + " flat", MirroredMap.Flat(shipped)) })
            {
                foreach (string size in options.Sizes)
                {
                    for (int k = 0; k < options.Matches; k++)
                    {
                        int seed = options.Seed + k;
                        simulation.TickDigests.Clear();
                        MatchResult fresh = simulation.Run(map, size, RunnerOptions.RoomSizes[size], seed, ++roomId);
                        ulong[] freshTicks = simulation.TickDigests.ToArray();
                        int[] freshProxies = simulation.FirstProxies.ToArray();
                        simulation.TickDigests.Clear();
                        simulation.Pool = options.Reuse == "renew" ? pool : null;
                        MatchResult reused = simulation.Run(map, size, RunnerOptions.RoomSizes[size], seed, ++roomId, -1, simulation.Pool == null ? kept : null);
                        simulation.Pool = null;
                        ulong[] reusedTicks = simulation.TickDigests.ToArray();
                        int[] reusedProxies = simulation.FirstProxies.ToArray();
                        if (options.Reuse != "renew")
                        {
                            Empty(kept, options.Reuse);
                        }

                        int tick = FirstDifference(freshTicks, reusedTicks);
                        string line = name + " " + size + " seed=" + seed + ": fresh digest=" + fresh.Digest + " reused digest=" + reused.Digest;
                        if (tick >= 0)
                        {
                            parted++;
                            line += " parted at tick " + tick + " of " + freshTicks.Length + "/" + reusedTicks.Length;
                        }

                        output.WriteLine(line);
                        if (!freshProxies.AsSpan().SequenceEqual(reusedProxies))
                        {
                            output.WriteLine("  proxy ids fresh  " + string.Join(",", freshProxies));
                            output.WriteLine("  proxy ids reused " + string.Join(",", reusedProxies));
                        }
                    }
                }
            }
        }

        output.WriteLine(parted + " matches parted" + (options.Reuse == "renew" ? "; characters' and balls' bodies waiting in the pool: " + pool.DynamicBodies : string.Empty));
        return parted;
    }

    private static int FirstDifference(ulong[] a, ulong[] b)
    {
        int common = a.AsSpan().CommonPrefixLength(b);
        return common == a.Length && a.Length == b.Length ? -1 : common;
    }

    private static void Empty(PhysicsWorld world, string mode)
    {
        switch (mode)
        {
            case "clear":
                world.Clear();
                break;
            case "reverse":
                for (int i = world.BodyList.Count - 1; i >= 0; i--)
                {
                    world.Remove(world.BodyList[i]);
                }

                break;
            case "forward":
                while (world.BodyList.Count > 0)
                {
                    world.Remove(world.BodyList[0]);
                }

                break;
            default:
                throw new InvalidOperationException("unknown way to empty a world: " + mode);
        }
    }
}
