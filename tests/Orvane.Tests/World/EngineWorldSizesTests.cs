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
/// A new engine world gets room in its broad phase for what earlier matches of its map and size needed, noted by the
/// pool at each round's start and at each world's return: the room changes nothing of play, and a new world of a map
/// and size a match noted starts with just that room, before any world has come back.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class EngineWorldSizesTests
{
    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, false, 4, 7000)]
    [InlineData(MapConfig.Identifier.TestMap, false, 10, 7100)]
    [InlineData(MapConfig.Identifier.TestMap, true, 6, 7200)]
    public void A_match_plays_tick_by_tick_the_same_whatever_room_its_new_engine_world_starts_with(MapConfig.Identifier mapId, bool flat, int players, int seed)
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        map = flat ? MirroredMap.Flat(map) : map;
        var simulation = new MatchSimulation(WorldConfig, new UserIdCounter(), new LogCounter()) { TickDigests = new List<ulong>() };
        using (LogCapture.Begin())
        {
            // The engine's own broad phase's room as the baseline; then the least room (every array grows many times over
            // during the match) and the room a pool noted for this very match.
            ulong[] usual = Play(simulation, map, players, seed, new PhysicsWorld(new ArenaBroadPhase()));
            ulong[] least = Play(simulation, map, players, seed, EngineWorldPool.NewWorld(new BroadPhaseSizes(1, 1)));
            var pool = new EngineWorldPool();
            simulation.Pool = pool;
            Play(simulation, map, players, seed, null);
            simulation.Pool = null;
            BroadPhaseSizes noted = pool.SizesFor(map, players);
            Assert.NotEqual(ArenaBroadPhase.DefaultSizes, noted);
            ulong[] sized = Play(simulation, map, players, seed, EngineWorldPool.NewWorld(noted));

            Assert.True(usual.Length > 1000, "the match was too short to tell: " + usual.Length + " ticks");
            Assert.Equal(-1, DigestRuns.FirstDifference(usual, least));
            Assert.Equal(-1, DigestRuns.FirstDifference(usual, sized));
        }
    }

    [Fact]
    public void A_new_engine_world_gets_the_room_the_rounds_of_its_map_and_size_have_needed_even_before_any_world_came_back()
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap)!;
        MapConfig other = BotArena.Maps.GetConfig(MapConfig.Identifier.VestanLikeMap)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            Assert.Equal(ArenaBroadPhase.DefaultSizes, RoomOf(pool.Take(map, 4)));

            // A match still playing, its engine world not back: once built its map's bodies are in, at its round's first
            // tick every character and the ball too.
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var playing = new GameWorld(new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(7700), pool);
            AIManager.AttachTo(playing);
            var broadPhase = (ArenaBroadPhase)playing.World.ContactManager.BroadPhase;
            int built = broadPhase.ProxyCount;
            BroadPhaseSizes once = RoomOf(pool.Take(map, 4));
            Assert.True(once.Proxies >= built && once.Proxies < built + 16, "room for " + once.Proxies + " proxies once built, " + built + " in the world");
            for (int i = 0; i < 2000 && playing.CurrentState != GameWorld.State.Playing; i++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                playing.Update(MatchSimulation.DT);
            }

            Assert.Equal(GameWorld.State.Playing, playing.CurrentState);
            int atTheRound = broadPhase.ProxyCount;
            Assert.True(atTheRound > 20, "the match holds too few proxies to tell: " + atTheRound);
            BroadPhaseSizes room = RoomOf(pool.Take(map, 4));
            Assert.Equal(broadPhase.Needed.Pairs, room.Pairs);
            Assert.True(room.Proxies >= atTheRound && room.Proxies < atTheRound + 16, "room for " + room.Proxies + " proxies, " + atTheRound + " in the round");

            // Another size or map has needs of its own.
            Assert.Equal(ArenaBroadPhase.DefaultSizes, RoomOf(pool.Take(map, 6)));
            Assert.Equal(ArenaBroadPhase.DefaultSizes, RoomOf(pool.Take(other, 4)));

            // The match plays on and its world comes back with what it needed at most; the next new world has that room.
            for (int i = 0; i < 3000 && playing.CurrentState != GameWorld.State.GameOver; i++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                playing.Update(MatchSimulation.DT);
            }

            BroadPhaseSizes needed = broadPhase.Needed;
            playing.GiveEngineWorld(pool);
            Assert.Same(playing.World, pool.Take(map, 4));
            BroadPhaseSizes after = RoomOf(pool.Take(map, 4));
            Assert.Equal(Math.Max(needed.Pairs, room.Pairs), after.Pairs);
            Assert.True(after.Proxies >= needed.Proxies && after.Proxies < needed.Proxies + 16 && after.Proxies >= room.Proxies, "room for " + after.Proxies + " proxies, " + needed.Proxies + " needed");
        }
    }

    private static BroadPhaseSizes RoomOf(PhysicsWorld world) => ((ArenaBroadPhase)world.ContactManager.BroadPhase).Room;

    private static ulong[] Play(MatchSimulation simulation, MapConfig map, int players, int seed, PhysicsWorld? engineWorld)
    {
        simulation.TickDigests!.Clear();
        MatchResult result = simulation.Run(map, players.ToString(System.Globalization.CultureInfo.InvariantCulture), players, seed, 1, engineWorld: engineWorld);
        Assert.True(result.ReachedEnd, "the match of seed " + seed + " did not end");
        return simulation.TickDigests.ToArray();
    }

    private static GameWorldConfig WorldConfig => (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;
}
