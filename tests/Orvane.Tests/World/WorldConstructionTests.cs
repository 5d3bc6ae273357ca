/*
 * Checks what a GameWorld holds once it is built, what it announces and snapshots, and which maps
 * it refuses. Most tests take a map from TestMaps, change it where the case needs it, build a
 * world through TestWorld or directly, and compare ids, events or bodies. The refusal tests borrow
 * configs and a clock from a TestWorld on the bare map, so the map under test is the one thing
 * that can fail. The last tests tick the world to see how goals move.
 */
using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.Units;
using Orvane.Network.Room;
using Orvane.Tests.Support;
using Quenk;

namespace Orvane.Tests.World;

public class WorldConstructionTests
{
    [Fact]
    public void A_fresh_world_numbers_goals_then_teleport_points_then_stun_walls()
    {
        var t = new TestWorld();
        GameWorld world = t.World;

        // Sorted by id, so the comparison does not lean on the order in which the registry
        // enumerates its objects.
        var registered = world.SpawnManager.Objects.OrderBy(o => o.Key).Select(o => (o.Key, o.Value.ObjectCode)).ToArray();
        Assert.Equal(
            new[]
            {
                (0, GameplayConfig.Map.ObjectsCode.Goal), (1, GameplayConfig.Map.ObjectsCode.Goal),
                (2, GameplayConfig.Map.ObjectsCode.Teleport), (3, GameplayConfig.Map.ObjectsCode.Teleport),
                (4, GameplayConfig.Map.ObjectsCode.Teleport), (5, GameplayConfig.Map.ObjectsCode.Teleport),
                (6, GameplayConfig.Map.ObjectsCode.StunWall),
            },
            registered);

        // The mark flagged as an end point made nothing: two pairs, begin point before end point.
        Assert.Equal(new[] { 2, 3, 4, 5 }, world.Teleports.Select(p => p.ObjectId));
        Assert.Equal(new[] { Teleport.Type.BeginPoint, Teleport.Type.EndPoint, Teleport.Type.BeginPoint, Teleport.Type.EndPoint }, world.Teleports.Select(p => p.TeleportType));
        // The begin point links to the very object registered after it, not to an equal copy, so
        // ids 2 and 3 form one pair and 4 and 5 the other.
        Assert.Same(world.Teleports[1], world.Teleports[0].EndPoint);
        Assert.Equal(new Vector2(6f, 5.75f), world.Teleports[1].Position);
        Assert.Equal(1, world.Teleports[1].FloorNumber);
        Assert.Equal(6, world.StunWalls.Single().ObjectId);
        // A goal's spawn arguments hold its team id, here 0 for the first goal and 1 for the
        // second.
        Assert.Equal(new[] { "0" }, world.SpawnManager.GetObject(0).Args);
        Assert.Equal(new[] { "1" }, world.SpawnManager.GetObject(1).Args);
        Assert.Same(world.TeamManager.Teams[1], world.Goals[1].OwnedByTeam);
        // The obstacle is matched by side: the goal at x 18 gets the one at 16.5, not the one at
        // -16.5.
        Assert.Same(world.BallFilterObstacles[1], world.Goals[1].BallFilterObstacle);
        Assert.Equal(new[] { (byte)0, (byte)1 }, world.TeamManager.TeamsInOrder.Select(team => team.Id));
        Assert.Equal(new Vector2(10f, 1f), world.TeamManager.Teams[1].RespawnPosition);
        Assert.Equal(GameWorld.State.WaitForPlayer, world.CurrentState);
        Assert.Equal("[Room:5]", world.GetLogPrefix());

        // Construction tells the room nothing: the map objects announce themselves after the first step.
        t.Room.Events.AssertExactly();
    }

    [Fact]
    public void A_sync_announces_every_map_object_with_its_own_state_and_arguments_only()
    {
        var t = new TestWorld();
        t.Tick();
        // The first tick already announced the map objects. Clearing the record leaves just the
        // two syncs below.
        t.Room.Events.Clear();

        // One list gathers each object's arguments in turn: a stun wall after a teleport carries none of the teleport's.
        t.World.SpawnManager.Sync();
        // A second sync must repeat the first exactly. If arguments piled up from one object or
        // one sync to the next, the later lines would grow longer.
        t.World.SpawnManager.Sync();

        IReadOnlyList<string> spawns = t.Room.Events.StartingWith("OnObjectSpawn");
        string[] once =
        {
            "OnObjectSpawn code=Goal object=0 pos=(-18, 2) args=[0]",
            "OnObjectSpawn code=Goal object=1 pos=(18, 2) args=[1]",
            "OnObjectSpawn code=Teleport object=2 pos=(-6, 0.5) args=[2,2,1,0]",
            "OnObjectSpawn code=Teleport object=3 pos=(6, 5.75) args=[0,3,0,0]",
            "OnObjectSpawn code=Teleport object=4 pos=(-10, 0.5) args=[2,4,1,0]",
            "OnObjectSpawn code=Teleport object=5 pos=(10, 0.5) args=[2,5,0,0]",
            "OnObjectSpawn code=StunWall object=6 pos=(0, 1.5) args=[2,6]",
        };
        Assert.Equal(once.Concat(once), spawns);
    }

    [Fact]
    public void The_ball_and_later_objects_take_the_next_free_ids()
    {
        var t = new TestWorld();
        t.World.CreateBall();
        // The arena's own objects hold ids 0 to 6, so the ball gets 7. The test sets no respawn
        // position, and the ball is announced at (0, 0) instead of at the map's spawn point (0,
        // 6).
        Assert.Equal(7, t.World.Ball!.ObjectId);
        t.Room.Events.AssertContains("OnObjectSpawn code=Ball object=7 pos=(0, 0) args=[]");
    }

    [Fact]
    public void A_tick_with_no_players_steps_and_snapshots_the_ball_record_and_one_record_per_goal()
    {
        var t = new TestWorld();
        t.Tick();
        WorldInfoEvent info = t.World.GenerateWorldInfo();

        Assert.Equal(t.Clock.LocalTimestamp, info.Timestamp.Value);
        Assert.Equal(0, info.Characters.Count);
        // No ball was created, yet its record is still there with zero values, so a reader cannot
        // take the record as proof that a ball exists.
        Assert.Equal(Vector2.Zero, info.Ball.Position.Value);
        Assert.Equal(0, info.Ball.State.Value);
        Assert.False(info.Ball.IsGrounded.Value);
        Assert.Equal(0, info.StunWalls.Count);
        Assert.Equal(new[] { (0, new Vector2(-18f, 2f)), (1, new Vector2(18f, 2f)) }, info.Goals.Params.Select(g => (g.ObjectId.Value, g.Position.Value)));
    }

    [Fact]
    public void The_snapshot_lists_created_characters_in_joining_order_and_the_ball_as_it_lies()
    {
        var t = new TestWorld(TestMaps.Bare());
        // Joins first and has no character, so the snapshot must pass over this player and begin
        // with the next one.
        t.World.Players.Add(new Player(Player.Type.Human, 1, null));
        ProbeCharacter first = t.AddCharacter(new Vector2(-4f, 0.76f), 0, userId: 2);
        ProbeCharacter second = t.AddCharacter(new Vector2(4f, 0.76f), 1, userId: 3);
        // Turned to the left so that the two records differ in IsFacingRight and a swapped order
        // would show.
        second.Movable.FlipOnDirection(-1);
        t.World.BallRespawnPos = new Vector2(0f, 0.5f);
        t.World.CreateBall();
        // About a second for the ball to come to rest: with a radius of 0.5 on ground at y 0, its
        // centre ends near 0.5, inside the range checked below.
        t.Tick(30);

        WorldInfoEvent info = t.World.GenerateWorldInfo();
        Assert.Equal(new[] { first.ObjectId, second.ObjectId }, info.Characters.Params.Select(c => c.ObjectId.Value));
        Assert.Equal(new[] { true, false }, info.Characters.Params.Select(c => c.IsFacingRight.Value));
        Assert.Equal(first.Position, info.Characters.Params[0].Position.Value);
        Assert.Equal(t.World.Ball!.Position, info.Ball.Position.Value);
        Assert.True(info.Ball.IsGrounded.Value);
        Assert.InRange(info.Ball.Position.Value.Y, 0.45f, 0.55f);

        // The same event is refilled: a player leaving shortens the list instead of leaving a stale record.
        t.World.Players.RemoveAt(1);
        Assert.Same(info, t.World.GenerateWorldInfo());
        Assert.Equal(1, info.Characters.Count);
    }

    /// <summary>
    /// Each row holds a label, a change that breaks a fresh arena, and a piece of the message the
    /// refusal must contain. The changes run inside the test, so rows do not share a map.
    /// </summary>
    public static TheoryData<string, Action<MapConfig>, string> BrokenMaps => new()
    {
        { "no spawn of team 1", m => m.TeamSpawn.Remove(1), "no spawn point for team 1" },
        { "goal without obstacle on its side", m => m.BallFilterObstacles!.RemoveAt(1), "has no ball filter obstacle on its side" },
        { "goal at x = 0", m => m.Goals![1].Position = new Vector2(0f, 2f), "stands at x = 0" },
        { "two goals of one team", m => m.Goals![1].TeamId = 0, "the same team as Goals[0]" },
        { "goal of a team that does not exist", m => m.Goals![1].TeamId = 4, "a match has teams 0 and 1 only" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_map_the_world_cannot_be_built_from_is_refused_with_what_is_wrong(string name, Action<MapConfig> breakIt, string expected)
    {
        MapConfig map = TestMaps.Arena();
        breakIt(map);
        var room = new RecordingRoom();
        // Lends its configs and clock to the constructor call below; its own world is on another
        // map and plays no part in the checks.
        var t = new TestWorld(TestMaps.Bare());

        var ex = Assert.Throws<WorldBuildException>(() => new GameWorld(room, map, t.WorldConfig, t.BallConfig, t.Clock));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("[Room:1]", ex.Message);
        Assert.False(string.IsNullOrEmpty(name));
        // The refused world must not have told its room anything before it threw.
        room.Events.AssertExactly();
    }

    /// <summary>
    /// These changes are applied to a map that has already passed once, and several of them edit a
    /// list or an array element while the map object itself stays the same. The ground row copies
    /// vertex 2 into vertex 1, so both lie at (20, -2); the wall row makes nine vertices where
    /// eight is the limit.
    /// </summary>
    public static TheoryData<string, Action<MapConfig>, string> MapsBrokenInPlace => new()
    {
        { "no spawn of team 1", m => m.TeamSpawn.Remove(1), "no spawn point for team 1" },
        { "goal at x = 0", m => m.Goals![1].Position = new Vector2(0f, 2f), "stands at x = 0" },
        { "two goals of one team", m => m.Goals![1].TeamId = 0, "the same team as Goals[0]" },
        { "a ground vertex on top of the next", m => m.Ground![0].Vertices[1] = m.Ground[0].Vertices[2], "lies on top of the next vertex" },
        { "a wall of too many vertices", m => m.Walls![0].Vertices = Enumerable.Range(0, 9).Select(i => new Vector2(MathF.Cos(i * 0.6f), MathF.Sin(i * 0.6f))).ToArray(), "at most 8" },
        { "a platform of no size", m => m.Platforms![0].Size = Vector2.Zero, "positive width and height" },
        { "no ball spawn point", m => m.BallSpawn!.Clear(), "no ball spawn point" },
    };

    [Theory]
    [MemberData(nameof(MapsBrokenInPlace))]
    public void A_map_changed_after_a_world_was_built_from_it_is_checked_again(string name, Action<MapConfig> breakIt, string expected)
    {
        MapConfig map = TestMaps.Arena();
        map.Walls ??= new List<WallConfig>();
        map.Walls.Add(new WallConfig(0) { Vertices = new[] { new Vector2(-30f, 10f), new Vector2(-30f, 9f), new Vector2(-29f, 9f), new Vector2(-29f, 10f) } });
        var t = new TestWorld(TestMaps.Bare());
        // This build has to succeed. It shows the map was good beforehand, so the later refusal
        // can come only from the change, and a result remembered for this map object would be
        // caught.
        _ = new GameWorld(new RecordingRoom(), map, t.WorldConfig, t.BallConfig, t.Clock);

        breakIt(map);
        var ex = Assert.Throws<WorldBuildException>(() => new GameWorld(new RecordingRoom(), map, t.WorldConfig, t.BallConfig, t.Clock));
        Assert.Contains(expected, ex.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void A_world_built_after_a_map_polygon_changed_in_place_has_the_changed_polygon()
    {
        MapConfig map = TestMaps.Arena();
        var t = new TestWorld(TestMaps.Bare());
        var before = new GameWorld(new RecordingRoom(), map, t.WorldConfig, t.BallConfig, t.Clock);

        // Writes into the existing vertex array, so neither the map nor the array changes
        // identity. Shapes reused on identity alone would still have the corner at y 0.
        map.Ground![0].Vertices[0] = new Vector2(-20f, 0.5f);
        var after = new GameWorld(new RecordingRoom(), map, t.WorldConfig, t.BallConfig, t.Clock);

        // Reads the polygon from the physics body itself, not from the config. Single also demands
        // that exactly one body is tagged as Ground.
        static nkast.Aether.Physics2D.Common.Vertices GroundOf(GameWorld world) =>
            ((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)world.World.BodyList.Single(b => b.Tag is Ground).FixtureList[0].Shape).Vertices;
        // The earlier world must keep its old corner: editing the map does not reach into a world
        // already built.
        Assert.Contains(GroundOf(before), v => v.X == -20f && v.Y == 0f);
        Assert.Contains(GroundOf(after), v => v.X == -20f && v.Y == 0.5f);
        Assert.DoesNotContain(GroundOf(after), v => v.X == -20f && v.Y == 0f);
    }

    [Fact]
    public void A_missing_map_or_world_config_is_refused()
    {
        var room = new RecordingRoom(mapId: 999);
        var t = new TestWorld(TestMaps.Bare());

        // Three separate refusals: a null map, a null world config, and a room whose map id, 999,
        // leads to no map when none is passed.
        Assert.Contains("No map", Assert.Throws<WorldBuildException>(() => new GameWorld(room, null, t.WorldConfig, t.BallConfig)).Message);
        Assert.Contains("'gameworld'", Assert.Throws<WorldBuildException>(() => new GameWorld(room, TestMaps.Arena(), null, t.BallConfig)).Message);
        Assert.Contains("has no map", Assert.Throws<WorldBuildException>(() => new GameWorld(room)).Message);
    }

    [Fact]
    public void A_map_without_optional_lists_builds_without_those_objects()
    {
        // The bare map already lacks platforms, teleports and stun walls, so with the two lines
        // below five lists are null. The world must show empty collections for them, not null.
        MapConfig map = TestMaps.Bare();
        map.Walls = null;
        map.AIMovePoints = null;
        var t = new TestWorld(map);

        Assert.Empty(t.World.StunWalls);
        Assert.Empty(t.World.Teleports);
        Assert.Empty(t.World.Platforms);
        Assert.Equal(2, t.World.Goals.Count);
        Assert.Empty(t.World.AIMovePoints);
        // The map has a single ball spawn point, so even the random choice has one possible
        // result.
        Assert.Equal(new Vector2(0f, 6f), t.World.GetRandomBallSpawnPoint());
    }

    /// <summary>
    /// Zero sits with the negative forces: the goal is static unless the force is above 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    [InlineData(2f, true)]
    public void A_goal_is_dynamic_without_gravity_only_with_a_positive_move_force(float moveForce, bool dynamic)
    {
        MapConfig map = TestMaps.Bare();
        map.Goals![1].MoveForce = moveForce;
        var t = new TestWorld(map);
        Goal goal = t.World.Goals[1];

        Assert.Equal(dynamic ? nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic : nkast.Aether.Physics2D.Dynamics.BodyType.Static, goal.Body!.BodyType);
        // Holds for static and dynamic goals alike, so a dynamic goal's change in height comes
        // from its move force and not from falling.
        Assert.True(goal.Body.IgnoreGravity);
        Assert.True(goal.Fixture!.IsSensor);
        Assert.Equal(CollisionCategory.Goal, CollisionCategory.Of(goal.Fixture));
        t.Tick(30);
        Assert.Equal(18f, goal.Position.X);
        // Starting at y 2, a dynamic goal must have left that height after 30 ticks, while a
        // static one stays within 0.0001 of it.
        Assert.Equal(dynamic, Math.Abs(goal.Position.Y - 2f) > 1e-4f);
    }

    [Fact]
    public void A_moving_goal_turns_at_its_limits()
    {
        MapConfig map = TestMaps.Bare();
        GoalConfig config = map.Goals![1];
        config.MoveForce = 4f;
        // Around the start height of 2, these distances put the turning limits at 2.5 and 1.5.
        config.MoveDistanceTop = 0.5f;
        config.MoveDistanceBot = 0.5f;
        var t = new TestWorld(map);
        Goal goal = t.World.Goals[1];

        float highest = float.MinValue;
        float lowest = float.MaxValue;
        var directions = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            t.Tick();
            highest = Math.Max(highest, goal.Position.Y);
            lowest = Math.Min(lowest, goal.Position.Y);
            // Notes the direction only when it changes. The first entry is the one seen after the
            // first tick, so three entries mean at least two turns.
            if (directions.Count == 0 || directions[^1] != goal.MoveDirection)
            {
                directions.Add(goal.MoveDirection);
            }
        }

        // The goal has to pass both limits, because it runs a little beyond one before it comes
        // back. The wider bounds on the next line catch a goal that never turns.
        Assert.True(highest > 2.5f && lowest < 1.5f, "range " + lowest + " .. " + highest);
        Assert.True(highest < 6f && lowest > -2f, "range " + lowest + " .. " + highest);
        Assert.True(directions.Count >= 3, "turns: " + string.Join(",", directions));
        Assert.Equal(18f, goal.Position.X, 3);
    }
}
