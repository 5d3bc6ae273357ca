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
/// The characters' ability dictionaries and the bots' strategy lists kept with a match's collections: given back
/// emptied when the match's engine world goes back, taken by the characters of the next match, which plays tick for
/// tick as in a new world; the characters of the match that is over hold no ability or strategy any more and take none.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class KeptJoinCollectionsTests
{
    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, 4, 7000, int.MaxValue)]
    [InlineData(MapConfig.Identifier.TestMap, 8, 7100, 900)]
    [InlineData(MapConfig.Identifier.TestMap, 6, 7200, 2500)]
    public void A_match_after_a_match_takes_the_ability_dictionaries_and_strategy_lists_it_left_emptied_and_plays_as_in_a_new_world(MapConfig.Identifier mapId, int players, int seed, int playedTicks)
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
            IAbility stray = left[0].GetAbilitys().Get(Names.Stun)!;
            CharacterAI[] bots = left.OfType<CharacterAI>().ToArray();
            Assert.Equal(players, bots.Length);
            IReadOnlyList<Strategy>[] lists = bots.Select(b => b.Strategies).ToArray();
            Strategy strayStrategy = bots[0].Strategies[0];
            first.GiveEngineWorld(pool);

            // Emptied and waiting with the match's collections; the match's characters hold none and take none.
            MatchCollections kept = Assert.Single(pool.KeptCollections());
            Assert.True(kept.IsEmpty, "the match's collections went back holding some of it");
            Assert.True(Identities(sets).SetEquals(kept.AbilitySets), "the kept dictionaries are not the ones the match's characters had");
            Assert.All(kept.AbilitySets, Assert.Empty);
            foreach (Character character in left)
            {
                Assert.Empty(character.GetAbilitys().Container);
                Assert.False(character.GetAbilitys().IsAbilityActive(Names.Stun));
            }

            Assert.Throws<InvalidOperationException>(() => left[0].GetAbilitys().AddAbility(Names.Stun, stray));
            Assert.Empty(left[0].GetAbilitys().Container);
            Assert.True(Identities(lists).SetEquals(kept.StrategyLists), "the kept strategy lists are not the ones the match's bots had");
            Assert.All(kept.StrategyLists, Assert.Empty);
            Assert.All(bots, b => Assert.Empty(b.Strategies));
            Assert.Throws<InvalidOperationException>(() => bots[0].AddStrategy(strayStrategy));
            Assert.Empty(bots[0].Strategies);

            // The next match, of the kept collections and a new one beside it, tick for tick.
            (GameWorld fresh, ManualClock freshClock) = Build(map, players, seed + 1, null);
            (GameWorld reused, ManualClock reusedClock) = Build(map, players, seed + 1, pool);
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
                    // Every character took one of the dictionaries the last match left, and none is left over.
                    Assert.True(Identities(sets).SetEquals(reused.Players.Select(p => p.Character!.GetAbilitys().Container)), "a character of the next match made a dictionary of its own");
                    Assert.Empty(kept.AbilitySets);
                    Assert.True(Identities(lists).SetEquals(reused.Players.Select(p => ((CharacterAI)p.Character!).Strategies)), "a bot of the next match made a strategy list of its own");
                    Assert.Empty(kept.StrategyLists);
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
