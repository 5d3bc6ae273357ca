using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Teamplay;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;
using Orvane.MatchRunner;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using Orvane.Tests.Support;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Tests.World;

/// <summary>
/// The characters of a match that is over, kept in the pool with their controllers, abilities and a bot's strategies:
/// taken up by the joins of a later match, each holds field for field what a new one holds (no timer, cooldown,
/// state, target or peer of its last match), from its join through the start counter into the round, and the match
/// plays tick for tick as in a new world.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class KeptCharacterTests
{
    private const int HUMAN_ID = 900_001;

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, 4, 8100, 1400)]
    [InlineData(MapConfig.Identifier.TestMap, 8, 8200, 2600)]
    [InlineData(MapConfig.Identifier.TestMap, 6, 8300, int.MaxValue)]
    public void Characters_kept_from_a_match_cut_off_or_played_out_are_taken_up_as_new_ones_and_play_as_in_a_new_world(MapConfig.Identifier mapId, int players, int seed, int playedTicks)
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            // The first match, of the seed the next one plays, so its bots are of the characters the next one's draw;
            // cut off mid-round with abilities reloading and timers pending, or played to its end.
            (GameWorld first, ManualClock firstClock) = Build(map, players, seed, pool);
            for (int i = 0; i < playedTicks && first.CurrentState != GameWorld.State.GameOver; i++)
            {
                Step(first, firstClock);
            }

            // The human and the bots the test room's fill adds beside it.
            Character[] left = first.Players.Select(p => p.Character!).ToArray();
            Assert.True(left.Length > players, "the test room did not fill");
            Assert.Single(left, c => c is not CharacterAI);
            if (playedTicks != int.MaxValue)
            {
                Assert.Contains(left, c => c.GetAbilitys().Container.Values.Any(a => !a.IsReady() && a.GetType().Name != "AdditionalJumps`1"));
            }

            first.GiveEngineWorld(pool);

            // Forgotten and waiting: no world, player, body or config; the match's players hold them no more.
            Assert.True(Identities(left).SetEquals(pool.KeptCharacters()), "the pool does not hold exactly the match's characters");
            Assert.All(left, c => Assert.True(c.GameWorld == null && c.Player == null && c.Body == null && c.Config == null, "a kept character holds its match"));
            Assert.All(first.Players, p => Assert.Null(p.Character));

            // The next match of the kept characters beside one of new ones, tick for tick.
            (GameWorld fresh, ManualClock freshClock) = Build(map, players, seed, null);
            (GameWorld reused, ManualClock reusedClock) = Build(map, players, seed, pool);
            var freshDigest = new WorldDigest();
            var reusedDigest = new WorldDigest();
            int roundTicks = 0;
            for (int tick = 0; tick < 20_000 && fresh.CurrentState != GameWorld.State.GameOver; tick++)
            {
                Step(fresh, freshClock);
                Step(reused, reusedClock);
                freshDigest.Add(fresh.World);
                reusedDigest.Add(reused.World);
                Assert.True(freshDigest.Value == reusedDigest.Value, "the next match parted from the new world's at tick " + tick);
                Assert.Equal(fresh.CurrentState, reused.CurrentState);
                if (roundTicks < 60)
                {
                    new GraphComparer(fresh, reused).Characters("at tick " + tick);
                }

                if (reused.CurrentState == GameWorld.State.Playing)
                {
                    roundTicks++;
                }
            }

            Assert.True(roundTicks > 0, "the next match's round never began");
            Assert.Equal(GameWorld.State.GameOver, reused.CurrentState);
            Assert.True(Identities(left).SetEquals(reused.Players.Select(p => p.Character!)), "a join of the next match made a character of its own");
            Assert.Empty(pool.KeptCharacters());
        }
    }

    [Fact]
    public void Kept_characters_are_not_taken_up_once_the_configs_they_were_made_of_are_replaced()
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            (GameWorld first, ManualClock clock) = Build(map, 4, 8400, pool);
            for (int i = 0; i < 300; i++)
            {
                Step(first, clock);
            }

            Character[] left = first.Players.Select(p => p.Character!).ToArray();
            first.GiveEngineWorld(pool);

            // The configs loaded again (new objects of the same texts): the kept characters hold the old ones.
            using var reloaded = new BotArena();
            (GameWorld next, ManualClock nextClock) = Build(map, 4, 8400, pool);
            for (int i = 0; i < 300; i++)
            {
                Step(next, nextClock);
            }

            Assert.Equal(left.Length, next.Players.Count);
            Assert.All(next.Players, p => Assert.DoesNotContain(p.Character!, left));
            string stunName = GameplayConfig.Ability.GetConfigName(GameplayConfig.Ability.Names.Stun)!;
            Assert.All(next.Players, p => Assert.Same(GameplayConfig.PrimaryStorage[stunName], p.Character!.GetAbilitys().Get(GameplayConfig.Ability.Names.Stun)!.GetConfig()));
        }
    }

    private static GameWorldConfig WorldConfig => (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;

    // A test room of bots and one human, who joins first.
    private static (GameWorld World, ManualClock Clock) Build(MapConfig map, int players, int seed, EngineWorldPool? pool)
    {
        var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
        var world = new GameWorld(new HeadlessRoom(seed, (int)map.MapId, players, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(seed), pool);
        RecordingActor human = new RecordingRoom(id: seed, maxPlayersAmount: players, maxBotsAmount: players, mapId: (int)map.MapId, leagueId: 0).AddActor(HUMAN_ID, "P");
        human.SelectedCharacterId = 1;
        human.Grades[1] = new CharacterUpgradableParams(1, 1, 0, 2, 0, 4);
        world.OnPlayerJoined(HUMAN_ID, human);
        AIManager.AttachTo(world);
        world.OnPlayerReady(HUMAN_ID);
        return (world, clock);
    }

    private static void Step(GameWorld world, ManualClock clock)
    {
        clock.Advance(MatchSimulation.TICK_MS);
        world.Update(MatchSimulation.DT);
    }

    private static HashSet<object> Identities(IEnumerable<object> items) => new(items, ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Walks every instance field of each character of one world beside the character of the same place in the other,
    /// and of everything the character owns (controllers, ability container, abilities, strategies, grade), the base
    /// classes' included: values bit for bit; the world, the engine world, a body or fixture each its own world's; a
    /// character or player the one of the same place; the ball the world's; another world object one of the same id; a
    /// team of the same id; a shared config the same one; a pending timed action due at the same time, one pending
    /// nowhere counting as none (a kept character keeps its timed actions to queue again); a delegate of the same method
    /// on the matching target, one the other has not made yet counting as none; an empty list as none.
    /// </summary>
    private sealed class GraphComparer
    {
        private readonly GameWorld _made;
        private readonly GameWorld _taken;
        private readonly HashSet<(object, object)> _seen = new(PairComparer.Instance);

        public GraphComparer(GameWorld made, GameWorld taken)
        {
            _made = made;
            _taken = taken;
        }

        public void Characters(string when)
        {
            Assert.Equal(_made.Players.Count, _taken.Players.Count);
            for (int i = 0; i < _made.Players.Count; i++)
            {
                Character? a = _made.Players[i].Character;
                Character? b = _taken.Players[i].Character;
                Assert.True((a == null) == (b == null), when + ": player " + i + " has a character in one world only");
                if (a != null)
                {
                    Fields(a, b!, when + ": character " + i + " (" + a.GetType().Name + ")");
                }
            }
        }

        private void Fields(object a, object b, string where)
        {
            Assert.True(a.GetType() == b.GetType(), where + ": " + a.GetType().Name + " new, " + b.GetType().Name + " kept");
            if (!a.GetType().IsValueType && !_seen.Add((a, b)))
            {
                return;
            }

            for (Type? type = a.GetType(); type != null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
            {
                foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    Value(field.GetValue(a), field.GetValue(b), a, b, where + "." + field.Name);
                }
            }
        }

        private void Value(object? a, object? b, object ownerA, object ownerB, string where)
        {
            if (a is ActionInTime || b is ActionInTime)
            {
                Timed(a as ActionInTime, b as ActionInTime, where);
                return;
            }

            if (a is Delegate || b is Delegate)
            {
                Delegated(a as Delegate, b as Delegate, ownerA, ownerB, where);
                return;
            }

            if (a is KeptBody || b is KeptBody)
            {
                return;
            }

            if (a == null || b == null)
            {
                // A list made at its first use and kept emptied counts as none.
                if ((a ?? b) is ICollection { Count: 0 })
                {
                    return;
                }

                Assert.True(a == null && b == null, where + ": " + (a ?? "none") + " new, " + (b ?? "none") + " kept");
                return;
            }

            Assert.True(a.GetType() == b.GetType(), where + ": " + a.GetType().Name + " new, " + b.GetType().Name + " kept");
            switch (a)
            {
                case string or Enum or Type or MemberInfo or QueuedWork:
                case var _ when a.GetType().IsPrimitive || a is System.Numerics.Vector2 or nkast.Aether.Physics2D.Common.Vector2:
                    Assert.True(Equals(a, b) || ReferenceEquals(a, b), where + ": " + a + " new, " + b + " kept");
                    return;
                case GameWorld:
                    Assert.True(ReferenceEquals(a, _made) && ReferenceEquals(b, _taken), where + " is not its own world");
                    return;
                case PhysicsWorld:
                    Assert.True(ReferenceEquals(a, _made.World) && ReferenceEquals(b, _taken.World), where + " is not its own engine world");
                    return;
                case Body body:
                    // Out of its world (a cache of one rebuilt since) or in its own: the pool keeps and hands out again
                    // what a world without one drops.
                    Assert.True(body.World is null || body.World == _made.World, where + " is in another engine world (new)");
                    Assert.True(((Body)b).World is null || ((Body)b).World == _taken.World, where + " is in another engine world (kept)");
                    return;
                case KeptBody:
                    // The pool's record of a body taken from its kept ones (the new world has no pool): its bodies' own checks cover it.
                    return;
                case Fixture fixture:
                    Assert.True(fixture.Body?.World is null || fixture.Body.World == _made.World, where + " is in another engine world (new)");
                    Assert.True(((Fixture)b).Body?.World is null || ((Fixture)b).Body!.World == _taken.World, where + " is in another engine world (kept)");
                    return;
                case Character character:
                    int place = PlaceOf(_made, character);
                    Assert.True(place >= 0 && place == PlaceOf(_taken, (Character)b), where + " is not the character of the same place");
                    return;
                case Player player:
                    Assert.True(_made.Players.IndexOf(player) is int at && at >= 0 && at == _taken.Players.IndexOf((Player)b), where + " is not the player of the same place");
                    return;
                case Ball:
                    Assert.True(ReferenceEquals(a, _made.Ball) && ReferenceEquals(b, _taken.Ball), where + " is not its own world's ball");
                    return;
                case PhysicalObject worldObject:
                    Assert.True(worldObject.ObjectId == ((PhysicalObject)b).ObjectId, where + ": object " + worldObject.ObjectId + " new, " + ((PhysicalObject)b).ObjectId + " kept");
                    return;
                case Team team:
                    Assert.True(team.Id == ((Team)b).Id, where + " is not the team of the same id");
                    return;
                case IConfig when a is not Orvane.Gameplay.Units.CharacterGrade:
                    Assert.True(ReferenceEquals(a, b), where + " is not the same config");
                    return;
                case IDictionary dictionary:
                    Items(dictionary.Keys, ((IDictionary)b).Keys, ownerA, ownerB, where + " keys");
                    Items(dictionary.Values, ((IDictionary)b).Values, ownerA, ownerB, where);
                    return;
                case IEnumerable items when a is ICollection || a.GetType().Namespace == "System.Collections.Generic":
                    Items(items, (IEnumerable)b, ownerA, ownerB, where);
                    return;
                default:
                    Fields(a, b, where);
                    return;
            }
        }

        private void Items(IEnumerable a, IEnumerable b, object ownerA, object ownerB, string where)
        {
            object?[] left = a.Cast<object?>().ToArray();
            object?[] right = b.Cast<object?>().ToArray();
            Assert.True(left.Length == right.Length, where + ": " + left.Length + " new, " + right.Length + " kept");
            for (int i = 0; i < left.Length; i++)
            {
                Value(left[i], right[i], ownerA, ownerB, where + "[" + i + "]");
            }
        }

        private void Timed(ActionInTime? a, ActionInTime? b, string where)
        {
            bool pendingA = a != null && _made.PostUpdateManager.IsPending(a);
            bool pendingB = b != null && _taken.PostUpdateManager.IsPending(b);
            Assert.True(pendingA == pendingB, where + ": pending " + pendingA + " new, " + pendingB + " kept");
            if (pendingA)
            {
                Assert.True((a!.Time, a.IsProtected, a.Name) == (b!.Time, b.IsProtected, b.Name), where + ": due " + a.Time + " new, " + b.Time + " kept");
            }
        }

        private void Delegated(Delegate? a, Delegate? b, object ownerA, object ownerB, string where)
        {
            if (a == null || b == null)
            {
                // Made at its first use and kept: one the other has not made yet is on the same owner.
                Delegate made = (a ?? b)!;
                Assert.True(ReferenceEquals(made.Target, a == null ? ownerB : ownerA), where + ": a delegate on another object");
                return;
            }

            Assert.True(a.Method == b.Method, where + ": " + a.Method.Name + " new, " + b.Method.Name + " kept");
            if (a.Target != null && !ReferenceEquals(a.Target, ownerA))
            {
                Value(a.Target, b.Target, ownerA, ownerB, where + " target");
            }
            else
            {
                Assert.True(ReferenceEquals(b.Target, a.Target == null ? null : ownerB), where + ": a delegate on another object");
            }
        }

        private static int PlaceOf(GameWorld world, Character character)
        {
            for (int i = 0; i < world.Players.Count; i++)
            {
                if (ReferenceEquals(world.Players[i].Character, character))
                {
                    return i;
                }
            }

            return -1;
        }

        private sealed class PairComparer : IEqualityComparer<(object, object)>
        {
            public static readonly PairComparer Instance = new();

            public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

            public int GetHashCode((object, object) pair) => HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Item1), RuntimeHelpers.GetHashCode(pair.Item2));
        }
    }
}
