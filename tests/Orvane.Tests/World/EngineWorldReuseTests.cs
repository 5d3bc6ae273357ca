using System.Runtime.CompilerServices;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.AI;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.DynamicObjectSpawner;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.MatchRunner;
using Orvane.Tests.Bots;
using Orvane.Tests.Match;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Tests.World;

/// <summary>
/// Engine worlds, their map's static bodies and the characters' and the ball's bodies kept in the pool between
/// matches: a match built into one, of the bodies earlier matches left, plays to the last bit as in a new engine world of new bodies, whatever
/// the matches before it left there, and a world and bodies given back after any ending hold nothing of the match
/// they had.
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
    public void Matches_built_one_after_another_into_one_kept_engine_world_play_and_send_tick_by_tick_as_in_new_ones(MapConfig.Identifier mapId, bool flat, int players, int seed)
    {
        using var arena = new BotArena();
        MapConfig map = Map(mapId, flat);
        var simulation = new MatchSimulation(WorldConfig, new UserIdCounter(), new LogCounter()) { TickDigests = new List<ulong>(), SnapshotDigests = new List<ulong>() };
        var pool = new EngineWorldPool();
        MapBodies? kept = null;
        using (LogCapture.Begin())
        {
            for (int k = 0; k < MATCHES; k++)
            {
                ulong[] fresh = Play(simulation, null, map, players, seed + k);
                ulong[] freshSnapshots = simulation.SnapshotDigests!.ToArray();
                Body?[] before = Bodies(kept);
                PhysicalObject?[] objectsBefore = Objects(kept);
                ulong[] reused = Play(simulation, pool, map, players, seed + k, kept);
                ulong[] reusedSnapshots = simulation.SnapshotDigests!.ToArray();
                Assert.Equal(1, pool.Count);
                Assert.Equal(1, pool.BodySets(map));
                kept = pool.TakeBodies(map);

                // Every body the match before left was taken again, none made anew in its place.
                Assert.Equal(before, Bodies(kept).Take(before.Length));
                Assert.Equal(objectsBefore, Objects(kept).Take(objectsBefore.Length));
                Assert.True(kept.Objects >= kept.Count, "the map's objects were not kept with their bodies: " + kept.Objects);
                Assert.True(kept.Count >= 4 + (map.Platforms?.Count ?? 0) + (map.Walls?.Count ?? 0), "the map's static bodies were not kept: " + kept.Count);
                int tick = DigestRuns.FirstDifference(fresh, reused);
                Assert.True(tick < 0, "match " + k + " (seed " + (seed + k) + ") parted from the new world's at tick " + tick);

                // The snapshot, its records and the box query are the kept collections' too: every peer is sent the same bytes.
                int sent = DigestRuns.FirstDifference(freshSnapshots, reusedSnapshots);
                Assert.True(sent < 0, "match " + k + " (seed " + (seed + k) + ") sent another snapshot than the new world's at tick " + sent);
            }
        }
    }

    [Fact]
    public void Kept_bodies_whose_map_changed_since_are_made_anew_where_they_no_longer_fit_and_the_match_plays_as_in_new_ones()
    {
        using var arena = new BotArena();
        // The mirror image: a map of its own, whose vertex lists no other test shares.
        MapConfig map = MirroredMap.Of(BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap)!);
        var simulation = new MatchSimulation(WorldConfig, new UserIdCounter(), new LogCounter()) { TickDigests = new List<ulong>() };
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            Play(simulation, pool, map, 4, 7400);
            MapBodies kept = pool.TakeBodies(map);
            Body?[] before = Bodies(kept);

            // The first platform, the first body after the four world walls, gets another shape.
            System.Numerics.Vector2[] vertices = map.Platforms![0].Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] += new System.Numerics.Vector2(0.05f, 0f);
            }

            ulong[] fresh = Play(simulation, null, map, 4, 7401);
            ulong[] reused = Play(simulation, pool, map, 4, 7401, kept);
            Assert.Same(kept, pool.TakeBodies(map));
            Body?[] after = Bodies(kept);
            Assert.Equal(before.Length, after.Length);
            for (int i = 0; i < before.Length; i++)
            {
                Assert.True(ReferenceEquals(before[i], after[i]) == (i != 4), "slot " + i + (i == 4 ? " kept its body of the old shape" : " got a new body"));
            }

            int tick = DigestRuns.FirstDifference(fresh, reused);
            Assert.True(tick < 0, "the match parted from the new world's at tick " + tick);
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

            KeptBody[] dynamic = pool.KeptDynamicBodies();
            Assert.True(dynamic.Length >= 4, "the characters' and the ball's bodies were not kept: " + dynamic.Length);
            Assert.All(dynamic, KeptBodyChecks.AssertBare);

            MapBodies kept = pool.TakeBodies(map);
            Assert.True(kept.Count > 0, "no static body of the map was kept");
            Assert.True(kept.Objects >= kept.Count, "the map's objects were not kept with their bodies: " + kept.Objects);
            for (int i = 0; i < kept.Slots; i++)
            {
                (Body? body, Fixture? fixture) = kept[i];
                Assert.NotNull(body);
                KeptBodyChecks.AssertBare(body, fixture!);
            }

            // The queue's and the registry's collections wait emptied (the match's work left undone at its end with them).
            MatchCollections collections = Assert.Single(pool.KeptCollections());
            Assert.True(collections.IsEmpty, "the match's queue or registry went back holding some of it");

            var simulation = new MatchSimulation(WorldConfig, new UserIdCounter(), new LogCounter()) { TickDigests = new List<ulong>() };
            ulong[] fresh = Play(simulation, null, map, 4, 7301);
            ulong[] reused = Play(simulation, pool, map, 4, 7301, kept);
            int tick = DigestRuns.FirstDifference(fresh, reused);
            Assert.True(tick < 0, "the next match parted from the new world's at tick " + tick);

            // The next match took them (none made anew beside) and gave them back.
            Assert.Same(collections, Assert.Single(pool.KeptCollections()));
        }
    }

    // Digests show play; this shows state no match may have reached yet: every field of each body and fixture of a
    // world built of kept bodies, right after its construction, against the same body of a world built of new ones,
    // after a match that left its static bodies changed in every way the engine lets one change them.
    [Fact]
    public void A_world_built_of_kept_bodies_holds_them_field_for_field_as_new_ones()
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(MapConfig.Identifier.VestanLikeMap)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var played = new GameWorld(new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(7500), pool);
            AIManager.AttachTo(played);
            for (int i = 0; i < 400; i++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                played.Update(MatchSimulation.DT);
            }

            foreach (Body body in played.World.BodyList.Where(b => b.BodyType == BodyType.Static).ToArray())
            {
                Unsettle(body);
            }

            played.GiveEngineWorld(pool);
            MapBodies kept = pool.TakeBodies(map);
            Body?[] keptBodies = Bodies(kept);
            var fresh = new GameWorld(new HeadlessRoom(2, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null,
                new ManualClock(MatchSimulation.START_TIMESTAMP), new Quenk.Random(7501), new PhysicsWorld(new ArenaBroadPhase()));
            var reused = new GameWorld(new HeadlessRoom(3, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null,
                new ManualClock(MatchSimulation.START_TIMESTAMP), new Quenk.Random(7501), pool.Take(), kept);

            IList<Body> taken = reused.World.BodyList;
            Assert.True(keptBodies.Length > 0 && keptBodies.All(b => b != null && taken.Contains(b)), "the kept bodies were not taken");
            AssertSameBodies(fresh.World, reused.World, "right after the construction");
        }
    }

    // The same for the characters' and the ball's bodies, which a match changes far more (moved, pushed, scaled and
    // so rebuilt, frozen, their fixtures' filters switched): every field of every body at every tick before the round
    // while bodies the last match changed are in it, at the round's first tick and after a character and the ball
    // were scaled and rebuilt, against a world of new bodies of the same seed.
    [Fact]
    public void A_world_of_kept_characters_and_ball_holds_them_field_for_field_as_new_ones_through_a_rebuild()
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var played = new GameWorld(new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(7601), pool);
            AIManager.AttachTo(played);
            TickUntilTheRound(played, clock);
            Scale(played, 1.5f);
            for (int i = 0; i < 200; i++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                played.Update(MatchSimulation.DT);
            }

            HashSet<Body> unsettled = played.World.BodyList.Where(b => b.BodyType == BodyType.Dynamic).ToHashSet();
            foreach (Body body in unsettled)
            {
                UnsettleDynamic(body);
            }

            played.GiveEngineWorld(pool);
            HashSet<Body> kept = pool.KeptDynamicBodies().Select(k => k.Body).ToHashSet();
            Assert.True(kept.Count >= 6, "the characters' and the ball's bodies, the rebuilt ones too, were not kept: " + kept.Count);

            var freshClock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var reusedClock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var fresh = new GameWorld(new HeadlessRoom(2, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, freshClock, new Quenk.Random(7601),
                new PhysicsWorld(new ArenaBroadPhase()));
            var reused = new GameWorld(new HeadlessRoom(3, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, reusedClock, new Quenk.Random(7601),
                pool.Take(), pool.TakeBodies(map), pool);
            AIManager.AttachTo(fresh);
            AIManager.AttachTo(reused);

            // The bodies the last match changed come out of the pool first, to the characters that join before the
            // round; its start makes the characters anew of the pool's older bodies. Both are compared.
            int changed = 0;
            for (int i = 0; i < 2000 && (reused.CurrentState != GameWorld.State.Playing || reused.Ball?.Body == null); i++)
            {
                freshClock.Advance(MatchSimulation.TICK_MS);
                fresh.Update(MatchSimulation.DT);
                reusedClock.Advance(MatchSimulation.TICK_MS);
                reused.Update(MatchSimulation.DT);
                int now = reused.World.BodyList.Count(unsettled.Contains);
                if (now > 0)
                {
                    changed = Math.Max(changed, now);
                    AssertSameBodies(fresh.World, reused.World, "before the round, tick " + i);
                }
            }

            Assert.True(changed >= 3, "the joining characters were not the bodies the last match changed: " + changed);
            TickUntilTheRound(fresh, freshClock);
            TickUntilTheRound(reused, reusedClock);
            int taken = reused.World.BodyList.Count(kept.Contains);
            Assert.True(taken >= 5, "the round's characters and ball were not the kept bodies: " + taken);
            AssertSameBodies(fresh.World, reused.World, "at the round's first tick");

            // The rebuilt character and ball take the kept bodies of their new size, and the old ones go.
            Scale(fresh, 1.5f);
            Scale(reused, 1.5f);
            Assert.Contains(reused.Players.First(p => p.Character?.Body != null).Character!.Body!, kept);
            Assert.Contains(reused.Ball!.Body!, kept);
            AssertSameBodies(fresh.World, reused.World, "after the rebuild");
            for (int i = 0; i < 90; i++)
            {
                freshClock.Advance(MatchSimulation.TICK_MS);
                fresh.Update(MatchSimulation.DT);
                reusedClock.Advance(MatchSimulation.TICK_MS);
                reused.Update(MatchSimulation.DT);
            }

            AssertSameBodies(fresh.World, reused.World, "three seconds after the rebuild");
        }
    }

    // A character's body is built at its join and rebuilt at its initial scale right after, and again at every new
    // size: each rebuild takes back a body the character left when nothing outside the engine holds it, so a match
    // makes a character one body per size it has, not one per rebuild. That it then plays as in new bodies is the
    // first test's (its new worlds make every body new).
    [Fact]
    public void A_character_rebuilt_at_its_join_and_at_a_new_size_takes_back_the_body_it_left()
    {
        using var arena = new BotArena();
        MapConfig map = BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap)!;
        var pool = new EngineWorldPool();
        using (LogCapture.Begin())
        {
            var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
            var world = new GameWorld(new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter()), map, WorldConfig, null, clock, new Quenk.Random(7700), pool);
            AIManager.AttachTo(world);
            TickUntilTheRound(world, clock);
            Character[] characters = world.Players.Select(p => p.Character).OfType<Character>().ToArray();
            Assert.Equal(4, characters.Length);
            Assert.Equal(4, CharacterBodies(world.World).Length);

            Character grown = characters[0];
            Body first = grown.Body!;
            grown.ScaleController.SetScale(1.5f);
            Body larger = grown.Body!;
            Assert.NotSame(first, larger);
            for (int i = 0; i < 30; i++)
            {
                clock.Advance(MatchSimulation.TICK_MS);
                world.Update(MatchSimulation.DT);
            }

            grown.ScaleController.ResetScale();
            Assert.Same(first, grown.Body);
            Assert.Equal(0, first.FixtureList.Count(f => f.Tag == null));

            world.GiveEngineWorld(pool);
            KeptBody[] kept = pool.KeptDynamicBodies().Where(k => k.Fixtures[0].Shape is PolygonShape).ToArray();
            Assert.Equal(kept.Length, kept.Select(k => k.Body).Distinct().Count());
            Assert.Equal(5, kept.Length);
        }
    }

    // A room can end before its match's first step (its players left at once): that world goes back as well.    // A room can end before its match's first step (its players left at once): that world goes back as well.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_world_whose_engine_world_went_back_steps_no_more_and_gives_it_back_once(int stepsBefore)
    {
        using var arena = new BotArena();
        var pool = new EngineWorldPool();
        var room = new HeadlessRoom(1, (int)MapConfig.Identifier.TestMap, 4, new UserIdCounter());
        var world = new GameWorld(room, BotArena.Maps.GetConfig(MapConfig.Identifier.TestMap), WorldConfig, null, new ManualClock(MatchSimulation.START_TIMESTAMP), new Quenk.Random(1), pool.Take());
        for (int i = 0; i < stepsBefore; i++)
        {
            world.Update(MatchSimulation.DT);
        }

        // A timed action that was cancelled, as a map object keeps one to rearm.
        var work = new QueuedWork("nothing", static _ => { });
        ActionInTime cancelled = world.PostUpdateManager.AddPostUpdateInTime(world.Now + 100, work, world, false);
        world.PostUpdateManager.Discard(cancelled);

        world.GiveEngineWorld(pool);
        world.GiveEngineWorld(pool);
        Assert.Equal(1, pool.Count);
        Assert.Throws<InvalidOperationException>(() => world.Update(MatchSimulation.DT));

        // Its queue and registry went back with it, to the next match: the world reaches them no more.
        Assert.Single(pool.KeptCollections());
        Assert.Throws<InvalidOperationException>(() => world.PostUpdateManager.AddPostUpdate(() => { }));
        Assert.Throws<InvalidOperationException>(() => world.PostUpdateManager.AddPostUpdateInTime(world.Now, () => { }, false));
        Assert.Throws<InvalidOperationException>(() => world.PostUpdateManager.AddPostUpdateInTime(world.Now + 100, work, world, false, cancelled));
        Assert.Throws<InvalidOperationException>(() => world.SpawnManager.Objects.Count);
        Assert.Throws<InvalidOperationException>(() => world.SpawnManager.AddObject(new DynamicObject(GameplayConfig.Map.ObjectsCode.Goal, world.Goals.Values.First())));
    }

    private static GameWorldConfig WorldConfig => (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;

    private static MapConfig Map(MapConfig.Identifier mapId, bool flat)
    {
        MapConfig map = BotArena.Maps.GetConfig(mapId)!;
        return flat ? MirroredMap.Flat(map) : map;
    }

    private static void TickUntilTheRound(GameWorld world, ManualClock clock)
    {
        for (int i = 0; i < 2000 && (world.CurrentState != GameWorld.State.Playing || world.Ball?.Body == null); i++)
        {
            clock.Advance(MatchSimulation.TICK_MS);
            world.Update(MatchSimulation.DT);
        }

        Assert.True(world.CurrentState == GameWorld.State.Playing && world.Ball?.Body != null, "the round did not start");
    }

    /// <summary>The first character with a body and the ball scaled, so that both are rebuilt at the new size.</summary>
    private static void Scale(GameWorld world, float scale)
    {
        world.Players.First(p => p.Character?.Body != null).Character!.ScaleController.SetScale(scale);
        world.Ball!.ScaleController.SetScale(scale);
    }

    // A character's body is the only dynamic one whose first fixture is a box (the ball's is a circle).
    private static Body[] CharacterBodies(PhysicsWorld world) =>
        world.BodyList.Where(b => b.BodyType == BodyType.Dynamic && b.FixtureList.Count > 0 && b.FixtureList[0].Shape is PolygonShape).ToArray();

    private static void AssertSameBodies(PhysicsWorld fresh, PhysicsWorld reused, string when)
    {
        IList<Body> made = fresh.BodyList;
        IList<Body> taken = reused.BodyList;
        Assert.Equal(made.Count, taken.Count);
        for (int i = 0; i < made.Count; i++)
        {
            AssertSameFields(made[i], taken[i], fresh, reused, when + ": body " + i);
            Assert.Equal(made[i].FixtureList.Count, taken[i].FixtureList.Count);
            for (int f = 0; f < made[i].FixtureList.Count; f++)
            {
                AssertSameFields(made[i].FixtureList[f], taken[i].FixtureList[f], fresh, reused, when + ": body " + i + " fixture " + f);
            }
        }
    }

    private static void UnsettleDynamic(Body body)
    {
        body.SetTransform(body.Position + new nkast.Aether.Physics2D.Common.Vector2(0.5f, -0.25f), body.Rotation + 0.3f);
        body.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(3f, -2f);
        body.AngularVelocity = 1.5f;
        body.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(40f, 10f));
        body.ApplyTorque(5f);
        body.FixedRotation = !body.FixedRotation;
        body.Mass = 7f;
        body.LocalCenter = new nkast.Aether.Physics2D.Common.Vector2(0.1f, 0.2f);
        body.Inertia = 3f;
        body.SleepingAllowed = false;
        body.IsBullet = !body.IsBullet;
        body.IgnoreGravity = true;
        body.IgnoreCCD = true;
        body.LinearDamping = 2f;
        body.AngularDamping = 3f;
        body.ControllerFilter = new nkast.Aether.Physics2D.Common.PhysicsLogic.ControllerFilter(nkast.Aether.Physics2D.Common.PhysicsLogic.ControllerCategory.Cat02);
        UnsettleFixturesAndDisable(body);
    }

    private static void Unsettle(Body body)
    {
        body.SetTransform(body.Position + new nkast.Aether.Physics2D.Common.Vector2(0.5f, -0.25f), body.Rotation + 0.3f);
        body.SleepingAllowed = false;
        body.FixedRotation = true;
        body.IsBullet = true;
        body.IgnoreGravity = true;
        body.IgnoreCCD = true;
        body.LinearDamping = 2f;
        body.AngularDamping = 3f;
        body.ControllerFilter = new nkast.Aether.Physics2D.Common.PhysicsLogic.ControllerFilter(nkast.Aether.Physics2D.Common.PhysicsLogic.ControllerCategory.Cat02);
        body.Awake = false;
        UnsettleFixturesAndDisable(body);
    }

    // The last changes of both: every fixture's surface and filter, then the body taken out of the simulation.
    private static void UnsettleFixturesAndDisable(Body body)
    {
        foreach (Fixture fixture in body.FixtureList)
        {
            fixture.Friction = 0.9f;
            fixture.Restitution = 0.7f;
            fixture.IsSensor = !fixture.IsSensor;
            fixture.CollisionGroup = 3;
            fixture.CollisionCategories = Category.Cat20;
            fixture.CollidesWith = Category.Cat21;
        }

        body.Enabled = false;
    }

    /// <summary>
    /// Every instance field of <paramref name="made"/> and <paramref name="taken"/> (of the engine's type) holds the same:
    /// values bit for bit, the world as each one's own, tags of one type, a fixture's shape of the same values, and any
    /// other object present in both or neither (a body's fixtures and a fixture's proxies are compared apart).
    /// </summary>
    private static void AssertSameFields(object made, object taken, PhysicsWorld madeWorld, PhysicsWorld takenWorld, string what)
    {
        Type type = made.GetType();
        Assert.Equal(type, taken.GetType());
        foreach (System.Reflection.FieldInfo field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
        {
            object? a = field.GetValue(made);
            object? b = field.GetValue(taken);
            string where = what + " " + field.Name;
            if (field.Name == "<IslandIndex>k__BackingField")
            {
                // The engine writes it as it adds the body to each step's island, before the island reads it.
                continue;
            }

            if (a is nkast.Aether.Physics2D.Common.Sweep sweep)
            {
                // The sweep's start fraction is set to 0 for every body at the start of each step's time-of-impact pass,
                // the only reader of it.
                var other = (nkast.Aether.Physics2D.Common.Sweep)b!;
                sweep.Alpha0 = other.Alpha0;
                Assert.True(sweep.Equals(other), where + ": " + Show(a) + " new, " + Show(b) + " kept");
            }
            else if (field.FieldType.IsValueType)
            {
                Assert.True(Equals(a, b), where + ": " + Show(a) + " new, " + Show(b) + " kept");
            }
            else if (a is PhysicsWorld)
            {
                Assert.True(ReferenceEquals(a, madeWorld) && ReferenceEquals(b, takenWorld), where + " is not its own world");
            }
            else if (a is nkast.Aether.Physics2D.Collision.Shapes.Shape shape)
            {
                Assert.True(b is nkast.Aether.Physics2D.Collision.Shapes.Shape other && ShapeValues.Same(shape, other), where + " differs");
            }
            else if (a is FixtureProxy[] proxies)
            {
                var others = (FixtureProxy[])b!;
                Assert.Equal(proxies.Length, others.Length);
                for (int p = 0; p < proxies.Length; p++)
                {
                    Assert.True((proxies[p].ProxyId, proxies[p].ChildIndex).Equals((others[p].ProxyId, others[p].ChildIndex)) && proxies[p].AABB.Equals(others[p].AABB), where + " " + p + " differs");
                }
            }
            else
            {
                Assert.True((a == null) == (b == null) && (a == null || a.GetType() == b!.GetType()), where + ": " + a + " new, " + b + " kept");
            }
        }
    }

    private static string Show(object? value) => value == null || value.GetType().IsPrimitive || value.GetType().IsEnum
        ? value + string.Empty
        : "{" + string.Join(", ", value.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic).Select(f => f.Name + "=" + Show(f.GetValue(value)))) + "}";

    private static PhysicalObject?[] Objects(MapBodies? kept)
    {
        if (kept == null)
        {
            return Array.Empty<PhysicalObject?>();
        }

        var objects = new PhysicalObject?[kept.Objects];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = kept.ObjectAt(i);
        }

        return objects;
    }

    private static Body?[] Bodies(MapBodies? kept)
    {
        if (kept == null)
        {
            return Array.Empty<Body?>();
        }

        var bodies = new Body?[kept.Slots];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = kept[i].Body;
        }

        return bodies;
    }

    private static ulong[] Play(MatchSimulation simulation, EngineWorldPool? pool, MapConfig map, int players, int seed, MapBodies? kept = null)
    {
        simulation.TickDigests!.Clear();
        simulation.SnapshotDigests?.Clear();
        simulation.Pool = pool;
        MatchResult result = simulation.Run(map, players.ToString(System.Globalization.CultureInfo.InvariantCulture), players, seed, 1, mapBodies: kept);
        Assert.True(result.ReachedEnd, "the match of seed " + seed + " did not end");
        return simulation.TickDigests.ToArray();
    }

    /// <summary>A match in an engine world of the pool, ended that way and its engine world given back; the match's world is then out of reach here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndGiveBack(EngineWorldPool pool, MapConfig map, Ending ending)
    {
        var room = new HeadlessRoom(1, (int)map.MapId, 4, new UserIdCounter());
        var clock = new ManualClock(MatchSimulation.START_TIMESTAMP);
        var world = new GameWorld(room, map, WorldConfig, null, clock, new Quenk.Random(7300), pool);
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
}
