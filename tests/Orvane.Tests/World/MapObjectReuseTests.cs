/*
 * Compares a world built from the map objects of a played match with one built from new objects.
 * The test plays a match, gives its engine world to the pool, takes the bodies and engine world
 * out again and builds the reused world on them, beside a fresh one of the same random seed. Both
 * are then stepped together, and after construction and each tick AssertSameObjects walks the
 * slots of the two MapBodies and compares each pair by reflection. State left over from the played
 * match shows up as a field that differs or points into the wrong world.
 */
using System.Reflection;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Teamplay;
using Orvane.MatchRunner;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using nkast.Aether.Physics2D.Dynamics;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Tests.World;

/// <summary>
/// The map objects (world walls, platforms, grounds, obstacles, goals, walls, teleports, stun walls) kept with their
/// map's bodies: a world built of the ones a played match left holds each of them, field for field, as a world built of
/// new ones does, from its construction through the start counter to the round's first tick.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class MapObjectReuseTests
{
    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap, 1500)]
    [InlineData(MapConfig.Identifier.TestMap, 700)]
    public void A_world_built_of_kept_map_objects_holds_them_field_for_field_as_new_ones_to_the_round(MapConfig.Identifier mapId, int playedTicks)
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            // A match long enough for its teleports and stun walls to have gone through their states, cut off there.
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var played = new GameWorld(new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(7600), pool);
            AIManager.AttachTo(played);
            for (int i = 0; i < playedTicks; i++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                played.Update(MatchSimulation.DT);
            }

            // Guards the test itself: if no teleport or stun wall had left its prepared state or
            // had an action pending, there would be little leftover state for the comparison to
            // catch.
            Assert.Contains(played.Teleports.Concat<StatefulMapObject>(played.StunWalls), o => o.CurrentState != StatefulMapObject.State.Prepeare || o.PendingAction != null);
            played.GiveEngineWorld(pool);

            MapBodies kept = pool.TakeBodies(map);
            PhysicalObject?[] keptObjects = Objects(kept);
            // The slots that the map's lists call for. A teleport that is not an end point counts
            // for two objects and an end point for none, so two starts with their two ends make
            // four.
            int expected = 4 + Count(map.Platforms) + Count(map.BallFilterObstacles) + Count(map.Ground) + Count(map.Goals) + Count(map.Walls)
                + (2 * (map.Teleports?.Count(t => !t.IsEndPoint) ?? 0)) + Count(map.StunWalls);
            Assert.Equal(expected, keptObjects.Length);
            Assert.All(keptObjects, Assert.NotNull);

            // Held by the test as well as given to the world, so that the new objects can be read
            // slot by slot like the kept ones.
            var freshObjects = new MapBodies(map);
            var freshClock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var reusedClock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var fresh = new GameWorld(new HeadlessRoom(2, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, freshClock, new Quenk.Random(7601), new PhysicsWorld(new ArenaBroadPhase()), freshObjects);
            // Has the same random seed as the fresh world, so a difference between the two comes
            // from the kept objects and not from the draws.
            var reused = new GameWorld(new HeadlessRoom(3, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, reusedClock, new Quenk.Random(7601), pool.Take(), kept);
            // Construction must take up the objects in their slots; if it replaced them with new
            // ones, the comparisons below would prove nothing about reuse.
            Assert.Equal(keptObjects, Objects(kept));
            AssertSameObjects(fresh, freshObjects, reused, kept, "right after the construction");

            AIManager.AttachTo(fresh);
            AIManager.AttachTo(reused);
            // Goes on past the start of play until the ball has a body. The fresh world decides
            // when to stop, and the check after the loop fails if the reused one is not in play by
            // then or the 2000 ticks ran out first.
            for (int i = 0; i < 2000 && (fresh.CurrentState != GameWorld.State.Playing || fresh.Ball?.Body == null); i++)
            {
                freshClock.Advance(MatchSimulation.TICK_MS);
                reusedClock.Advance(MatchSimulation.TICK_MS);
                fresh.Update(MatchSimulation.DT);
                reused.Update(MatchSimulation.DT);
                AssertSameObjects(fresh, freshObjects, reused, kept, "at tick " + i);
            }

            Assert.Equal(GameWorld.State.Playing, reused.CurrentState);
        }
    }

    private static GameWorldConfig WorldConfig => (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;

    /// <summary>
    /// A map may leave a list out, which counts as no objects.
    /// </summary>
    private static int Count<T>(List<T>? list) => list?.Count ?? 0;

    private static PhysicalObject?[] Objects(MapBodies kept)
    {
        var objects = new PhysicalObject?[kept.Objects];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = kept.ObjectAt(i);
        }

        return objects;
    }

    private static void AssertSameObjects(GameWorld fresh, MapBodies freshObjects, GameWorld reused, MapBodies kept, string when)
    {
        // Compared first, as the loop runs over the kept slots only and would miss a surplus of
        // new ones.
        Assert.Equal(freshObjects.Objects, kept.Objects);
        for (int i = 0; i < kept.Objects; i++)
        {
            AssertSameFields(freshObjects.ObjectAt(i)!, kept.ObjectAt(i)!, fresh, freshObjects, reused, kept, when + ": object " + i);
        }
    }

    /// <summary>
    /// Every instance field of the two objects, the base classes' included: values bit for bit; the world, the engine
    /// world, a body or fixture and a timed action each its own world's; another map object the one of the same slot;
    /// a team of the same id; a list of the same count; anything else present in both or neither.
    /// </summary>
    private static void AssertSameFields(PhysicalObject made, PhysicalObject taken, GameWorld madeWorld, MapBodies madeObjects, GameWorld takenWorld, MapBodies takenObjects, string what)
    {
        Assert.Equal(made.GetType(), taken.GetType());
        // Reflection does not return the private fields of a base class for a derived type, so
        // each level is walked in turn; DeclaredOnly keeps inherited fields from being compared
        // twice.
        for (Type? type = made.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? a = field.GetValue(made);
                object? b = field.GetValue(taken);
                string where = what + " (" + made.GetType().Name + ") " + field.Name;
                // The order of the cases matters: the first match wins, so null and plain values
                // come before the types that need their own rule, and the loose collection and
                // default checks come last.
                switch (a)
                {
                    case null:
                        // Catches a reference that the played match left set where a new object
                        // has none.
                        Assert.True(b == null, where + ": none new, " + b + " kept");
                        break;
                    case var _ when field.FieldType.IsValueType || a is string:
                        // Equals on the boxed values, since == on two objects would compare
                        // references; it also takes NaN as equal to NaN.
                        Assert.True(Equals(a, b), where + ": " + a + " new, " + b + " kept");
                        break;
                    case GameWorld:
                        // A kept object that still pointed at the played match's world would fail
                        // here.
                        Assert.True(ReferenceEquals(a, madeWorld) && ReferenceEquals(b, takenWorld), where + " is not its own world");
                        break;
                    case PhysicsWorld:
                        Assert.True(ReferenceEquals(a, madeWorld.World) && ReferenceEquals(b, takenWorld.World), where + " is not its own engine world");
                        break;
                    case Body body:
                        Assert.True(body.World == madeWorld.World && b is Body other && other.World == takenWorld.World, where + " is not in its own engine world");
                        break;
                    case Fixture fixture:
                        // A fixture that has lost its body gives null for the world and so fails,
                        // on either side.
                        Assert.True(fixture.Body?.World == madeWorld.World && b is Fixture otherFixture && otherFixture.Body?.World == takenWorld.World, where + " is not in its own engine world");
                        break;
                    case PhysicalObject mapObject:
                        // The check for zero or more is needed because SlotOf gives -1 for an
                        // unknown object, and two unknown ones would otherwise pass as the same
                        // slot.
                        Assert.True(b is PhysicalObject otherObject && SlotOf(madeObjects, mapObject) >= 0 && SlotOf(madeObjects, mapObject) == SlotOf(takenObjects, otherObject), where + " is not the object of the same slot");
                        break;
                    case Team team:
                        // The id alone is not enough: a team of the played match could have the
                        // same id, so it must also be the one that the reused world's manager
                        // returns.
                        Assert.True(b is Team otherTeam && team.Id == otherTeam.Id && takenWorld.TeamManager.GetTeam(otherTeam.Id) == otherTeam, where + " is not its own world's team of that id");
                        break;
                    case ActionInTime timed:
                        // Two timers with equal times still differ if only one of them is waiting
                        // in its world's PostUpdateManager, so that is compared as well.
                        Assert.True(b is ActionInTime otherTimed && (timed.Time, timed.IsProtected) == (otherTimed.Time, otherTimed.IsProtected)
                            && madeWorld.PostUpdateManager.IsPending(timed) == takenWorld.PostUpdateManager.IsPending(otherTimed), where + " differs");
                        break;
                    case System.Collections.ICollection list:
                        // Only the counts are compared; the elements belong to different worlds
                        // and are not looked at.
                        Assert.True(b is System.Collections.ICollection otherList && list.Count == otherList.Count, where + ": " + list.Count + " new, " + (b as System.Collections.ICollection)?.Count + " kept");
                        break;
                    default:
                        // For anything else it is enough that both are present and of the same
                        // runtime type; their contents are not compared.
                        Assert.True(b != null && a.GetType() == b.GetType(), where + ": " + a + " new, " + b + " kept");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Finds the slot by reference, so an equal but different object does not count; gives -1 when
    /// the object is in no slot.
    /// </summary>
    private static int SlotOf(MapBodies objects, PhysicalObject mapObject)
    {
        for (int i = 0; i < objects.Objects; i++)
        {
            if (ReferenceEquals(objects.ObjectAt(i), mapObject))
            {
                return i;
            }
        }

        return -1;
    }
}
