using System.Runtime.CompilerServices;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using Orvane.MatchRunner;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Tests.World;

/// <summary>
/// Engine worlds kept in the pool between matches: a match built into one plays to the last bit as in a new engine
/// world, whatever the matches before it left there, and a world given back after any ending is empty and holds
/// nothing of the match it had.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class EngineWorldReuseTests
{
    private const int MATCHES = 3;

    public enum Ending
    {
        Timeout,
        RightAfterAGoal,
        ATeamLeavesMidRound,
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, false, 4, 7000)]
    [InlineData(MapConfig.Identifier.TestMap, false, 8, 7100)]
    [InlineData(MapConfig.Identifier.TestMap, true, 6, 7200)]
    public void Matches_built_one_after_another_into_one_kept_engine_world_play_tick_by_tick_as_in_new_ones(MapConfig.Identifier mapId, bool flat, int players, int seed)
    {
        using var arena = new BotArena();
        MapConfig map = Map(mapId, flat);
        var simulation = new MatchSimulation(WorldConfig, new UserIdCounter(), new LogCounter()) { TickDigests = new List<ulong>() };
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            for (int k = 0; k < MATCHES; k++)
            {
                ulong[] fresh = Play(simulation, null, map, players, seed + k);
                ulong[] reused = Play(simulation, pool, map, players, seed + k);
                Assert.Equal(1, pool.Count);
                int tick = FirstDifference(fresh, reused);
                Assert.True(tick < 0, "match " + k + " (seed " + (seed + k) + ") parted from the new world's at tick " + tick);
            }
        }
    }

    [Theory]
    [InlineData(Ending.Timeout)]
    [InlineData(Ending.RightAfterAGoal)]
    [InlineData(Ending.ATeamLeavesMidRound)]
    public void An_engine_world_given_back_after_a_match_is_empty_holds_nothing_of_the_match_and_plays_the_next_as_new(Ending ending)
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(MapConfig.Identifier.VestanLikeMap)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            WeakReference ended = PlayAndGiveBack(pool, map, ending);
            for (int i = 0; i < 3; i++)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
                GC.WaitForPendingFinalizers();
            }

            Assert.False(ended.IsAlive, "the match stays reachable from its engine world in the pool");
            Assert.Equal(1, pool.Count);
            PhysicsWorld world = pool.Take();
            Assert.Equal((0, 0, 0, 0), (world.BodyList.Count, world.JointList.Count, world.ContactCount, world.ProxyCount));
            Assert.Null(world.ContactManager.BeginContact);
            Assert.Null(world.ContactManager.PreSolve);
            pool.Give(world);

            var simulation = new MatchSimulation(WorldConfig, new UserIdCounter(), new LogCounter()) { TickDigests = new List<ulong>() };
            ulong[] fresh = Play(simulation, null, map, 4, 7301);
            ulong[] reused = Play(simulation, pool, map, 4, 7301);
            int tick = FirstDifference(fresh, reused);
            Assert.True(tick < 0, "the next match parted from the new world's at tick " + tick);
        }
    }

    [Fact]
    public void A_world_whose_engine_world_went_back_steps_no_more_and_gives_it_back_once()
    {
        using var arena = new BotArena();
        var pool = new EngineWorldPool();
        var room = new HeadlessRoom(1, (int)MapConfig.Identifier.TestMap, 4, new UserIdCounter());
        var world = new GameWorld(room, BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap), WorldConfig, null, new ManualClock(MatchSimulation.START_TIMESTAMP), new Quenk.Random(1), pool.Take());
        world.Update(MatchSimulation.DT);
        world.GiveEngineWorld(pool);
        world.GiveEngineWorld(pool);
        Assert.Equal(1, pool.Count);
        Assert.Throws<InvalidOperationException>(() => world.Update(MatchSimulation.DT));
    }

    private static GameWorldConfig WorldConfig => (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;

    private static MapConfig Map(MapConfig.Identifier mapId, bool flat)
    {
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        return flat ? MirroredMap.Flat(map) : map;
    }

    private static ulong[] Play(MatchSimulation simulation, EngineWorldPool? pool, MapConfig map, int players, int seed)
    {
        simulation.TickDigests!.Clear();
        simulation.Pool = pool;
        MatchResult result = simulation.Run(map, players.ToString(System.Globalization.CultureInfo.InvariantCulture), players, seed, 1);
        Assert.True(result.ReachedEnd, "the match of seed " + seed + " did not end");
        return simulation.TickDigests.ToArray();
    }

    /// <summary>A match in an engine world of the pool, ended that way and its engine world given back; the match's world is then out of reach here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndGiveBack(EngineWorldPool pool, MapConfig map, Ending ending)
    {
        var room = new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter());
        var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
        var world = new GameWorld(room, map, WorldConfig, null, clock, new Quenk.Random(7300), pool.Take());
        AIManager.AttachTo(world);
        int roundTicks = 0;
        for (int i = 0; i < 20_000 && world.CurrentState != GameWorld.State.GameOver; i++)
        {
            clock.Advance(MatchSimulation.TICK_MS);
            world.Update(MatchSimulation.DT);
            if (world.CurrentState != GameWorld.State.Playing)
            {
                continue;
            }

            roundTicks++;
            if (ending == Ending.RightAfterAGoal && room.Goals > 0)
            {
                break;
            }

            if (ending == Ending.ATeamLeavesMidRound && roundTicks == 300)
            {
                // Their bodies leave the engine world mid-round, as a room's players' do; the room then ends with its
                // last human, mid-round.
                int bodies = world.World.BodyList.Count;
                foreach (Player player in world.Players.Where(p => p.Character?.TeamId == 0).ToArray())
                {
                    world.OnPlayerLeaved(player.UserId, null);
                }

                clock.Advance(MatchSimulation.TICK_MS);
                world.Update(MatchSimulation.DT);
                Assert.True(world.World.BodyList.Count < bodies, "no body left with the team");
                break;
            }
        }

        Assert.Equal(ending == Ending.Timeout ? GameWorld.State.GameOver : GameWorld.State.Playing, world.CurrentState);
        Assert.True(ending != Ending.RightAfterAGoal || room.Goals > 0, "no goal fell");
        world.GiveEngineWorld(pool);
        return new WeakReference(world);
    }

    private static int FirstDifference(ulong[] a, ulong[] b)
    {
        int common = a.AsSpan().CommonPrefixLength(b);
        return common == a.Length && a.Length == b.Length ? -1 : common;
    }
}
