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

namespace Orvane.Tests.World;

/// <summary>
/// Match worlds step on their thread's contact-solver constraints: matches stepped in turn on one thread, or a match
/// whose ticks move between threads, play tick by tick as each played alone, and no world holds constraints between its
/// steps.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class SolverConstraintsTests
{
    private const int TICKS = 1500;

    [Fact]
    public void Matches_stepped_in_turn_on_one_thread_play_tick_by_tick_as_each_played_alone()
    {
        using var arena = new BotArena();
        using (LogCapture.Begin())
        {
            // A large room's islands and a small one's, on different maps: each leaves the other constraints of its own.
            ulong[] largeAlone = new Turn(MapConfig.Identifier.TestMap, 8, 7400).Play(TICKS);
            ulong[] smallAlone = new Turn(MapConfig.Identifier.VestanLikeMap, 4, 7401).Play(TICKS);
            var large = new Turn(MapConfig.Identifier.TestMap, 8, 7400);
            var small = new Turn(MapConfig.Identifier.VestanLikeMap, 4, 7401);
            for (int i = 0; i < TICKS; i++)
            {
                large.Tick();
                small.Tick();
                Assert.Equal(0, SolverConstraints.Held(large.World.World));
                Assert.Equal(0, SolverConstraints.Held(small.World.World));
            }

            Assert.Equal(-1, DigestRuns.FirstDifference(largeAlone, large.Digests.ToArray()));
            Assert.Equal(-1, DigestRuns.FirstDifference(smallAlone, small.Digests.ToArray()));
        }
    }

    [Fact]
    public void A_match_whose_ticks_run_on_other_threads_plays_tick_by_tick_as_on_one()
    {
        using var arena = new BotArena();
        using (LogCapture.Begin())
        {
            ulong[] alone = new Turn(MapConfig.Identifier.TestMap, 6, 7402).Play(TICKS);
            var moving = new Turn(MapConfig.Identifier.TestMap, 6, 7402);
            for (int i = 0; i < TICKS; i += 100)
            {
                // Each stretch of ticks on a new thread, whose constraints the engine makes at its first step.
                var thread = new Thread(() =>
                {
                    for (int k = 0; k < 100; k++)
                    {
                        moving.Tick();
                    }
                });
                thread.Start();
                thread.Join();
            }

            Assert.Equal(-1, DigestRuns.FirstDifference(alone, moving.Digests.ToArray()));
        }
    }

    /// <summary>A bot match in a new engine world, ticked by hand, with the digest of its bodies after each tick.</summary>
    private sealed class Turn
    {
        private readonly ManualClock _clock = new(MatchSimulation.START_TIMESTAMP);
        private readonly WorldDigest _digest = new();

        public Turn(MapConfig.Identifier mapId, int players, int seed)
        {
            MapConfig map = BotArena.Maps.GetConfig(mapId)!;
            var worldConfig = (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;
            World = new GameWorld(new HeadlessRoom(seed, (int)map.MapId, players, new UserIdCounter()), map, worldConfig, null, _clock, new Quenk.Random(seed));
            AIManager.AttachTo(World);
        }

        public GameWorld World { get; }

        public List<ulong> Digests { get; } = new();

        public void Tick()
        {
            _clock.Advance(MatchSimulation.TICK_MS);
            World.Update(MatchSimulation.DT);
            _digest.Add(World.World);
            Digests.Add(_digest.Value);
        }

        public ulong[] Play(int ticks)
        {
            for (int i = 0; i < ticks; i++)
            {
                Tick();
            }

            return Digests.ToArray();
        }
    }
}
