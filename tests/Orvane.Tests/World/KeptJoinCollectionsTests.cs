using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.AI.StrategyLogic;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.MatchRunner;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.World;

/// <summary>
/// The characters' ability dictionaries and the bots' strategy lists kept with their characters: a match's graded
/// characters go to the pool whole when its engine world goes back, its collections holding none of them, and the
/// characters of the next match take them up with their dictionaries and lists and play tick for tick as in a new
/// world; the match that is over reaches none of them.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class KeptJoinCollectionsTests
{
    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, 4, 7000, int.MaxValue)]
    [InlineData(MapConfig.Identifier.TestMap, 8, 7100, 900)]
    [InlineData(MapConfig.Identifier.TestMap, 6, 7200, 2500)]
    public void A_match_after_a_match_takes_up_the_characters_it_left_with_their_ability_dictionaries_and_strategy_lists_and_plays_as_in_a_new_world(MapConfig.Identifier mapId, int players, int seed, int playedTicks)
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            // The first match played to its end or cut off mid-round, its abilities in use.
            (GameWorld first, ManualClock firstClock) = Build(map, players, seed, pool);
            for (int i = 0; i < playedTicks && first.CurrentState != GameWorld.State.GameOver; i++)
            {
                Step(first, firstClock);
            }

            Character[] left = first.Players.Select(p => p.Character!).ToArray();
            Assert.Equal(players, left.Length);
            IReadOnlyDictionary<Names, IAbility>[] sets = left.Select(c => c.GetAbilitys().Container).ToArray();
            CharacterAI[] bots = left.OfType<CharacterAI>().ToArray();
            Assert.Equal(players, bots.Length);
            IReadOnlyList<Strategy>[] lists = bots.Select(b => b.Strategies).ToArray();
            first.GiveEngineWorld(pool);

            // The graded characters are kept whole in the pool, each with its dictionary and list: the match's
            // collections go back empty and hold none, and the match that is over reaches none of its characters.
            MatchCollections kept = Assert.Single(pool.KeptCollections());
            Assert.True(kept.IsEmpty, "the match's collections went back holding some of it");
            Assert.Empty(kept.AbilitySets);
            Assert.Empty(kept.StrategyLists);
            Assert.True(Identities(left).SetEquals(pool.KeptCharacters()), "the pool does not keep the match's characters");
            Assert.All(first.Players, p => Assert.Null(p.Character));
            Assert.True(Identities(sets).SetEquals(left.Select(c => c.GetAbilitys().Container)), "a kept character gave its dictionary away");

            // The next match, of the kept collections and a new one beside it, tick for tick.
            // Of the first match's seed, so its bots draw the characters the first one's did.
            (GameWorld fresh, ManualClock freshClock) = Build(map, players, seed, null);
            (GameWorld reused, ManualClock reusedClock) = Build(map, players, seed, pool);
            var freshDigest = new WorldDigest();
            var reusedDigest = new WorldDigest();
            bool checkedSets = false;
            int tick = 0;
            for (; tick < 20_000 && fresh.CurrentState != GameWorld.State.GameOver; tick++)
            {
                Step(fresh, freshClock);
                Step(reused, reusedClock);
                freshDigest.Add(fresh.World);
                reusedDigest.Add(reused.World);
                Assert.True(freshDigest.Value == reusedDigest.Value, "the next match parted from the new world's at tick " + tick);
                Assert.Equal(fresh.CurrentState, reused.CurrentState);
                if (!checkedSets && reused.CurrentState == GameWorld.State.Playing)
                {
                    // Every character took up one the last match left, with its dictionary and list, and none is left over.
                    Assert.True(Identities(sets).SetEquals(reused.Players.Select(p => p.Character!.GetAbilitys().Container)), "a character of the next match made a dictionary of its own");
                    Assert.True(Identities(lists).SetEquals(reused.Players.Select(p => ((CharacterAI)p.Character!).Strategies)), "a bot of the next match made a strategy list of its own");
                    Assert.Empty(pool.KeptCharacters());
                    checkedSets = true;
                }
            }

            Assert.True(checkedSets, "the next match's round never began");
            Assert.Equal(GameWorld.State.GameOver, reused.CurrentState);
        }
    }

    private static GameWorldConfig WorldConfig => (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;

    private static (GameWorld World, ManualClock Clock) Build(MapConfig map, int players, int seed, EngineWorldPool? pool)
    {
        var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
        var world = new GameWorld(new HeadlessRoom(seed, (int)map.MapId, players, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(seed), pool);
        AIManager.AttachTo(world);
        return (world, clock);
    }

    private static void Step(GameWorld world, ManualClock clock)
    {
        clock.Advance(MatchSimulation.TICK_MS);
        world.Update(MatchSimulation.DT);
    }

    private static HashSet<object> Identities(IEnumerable<object> sets) => new(sets, ReferenceEqualityComparer.Instance);
}
