/*
 * Checks the vector helpers, the link between a body's angle and its front direction, mass across
 * body type changes, trigger callbacks, and worlds built from the shipped maps. The vector tests
 * call static helpers with plain numbers; the others build their own TestWorld and put probe
 * characters in it, so no state passes between tests. Computed directions are compared within
 * 1e-5, because float trigonometry and division seldom land exactly on the expected value.
 */
using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Tests.World;

public class PhysicsHelperTests
{
    /// <summary>
    /// Projecting (3, 4) onto (2, 0) gives dot 6 over squared length 4, so 1.5 times (2, 0) = (3,
    /// 0). Perpendicular inputs give zero. A zero target has no direction to divide by, and the
    /// first case fixes the result for it: the input comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 0f, 3f, 4f)]
    [InlineData(3f, 4f, 2f, 0f, 3f, 0f)]
    [InlineData(3f, 4f, 0f, -5f, 0f, 4f)]
    [InlineData(-1f, 1f, 1f, 1f, 0f, 0f)]
    public void Projection_onto_a_vector_and_onto_nothing(float ax, float ay, float bx, float by, float px, float py)
    {
        Vector2 p = Vector2Extention.Projection(new Vector2(ax, ay), new Vector2(bx, by));
        Assert.True(Vector2.Distance(new Vector2(px, py), p) < 1e-5f, p.ToString());
    }

    [Fact]
    public void Angles_are_signed_and_rotation_turns_anticlockwise()
    {
        Assert.Equal(90f, Vector2Extention.AngleInDegrees(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(-90f, Vector2Extention.AngleInDegrees(Vector2.UnitY, Vector2.UnitX), 3);
        Vector2 turned = Vector2Extention.Rotate(Vector2.UnitX, 90f);
        Assert.True(Vector2.Distance(Vector2.UnitY, turned) < 1e-5f);
        // The scalar's side decides the sign: Cross(s, v) is (-s·y, s·x), so 3 and (1, 2) give
        // (-6, 3), while Cross(v, s) gives the opposite vector.
        Assert.Equal(new Vector2(-6f, 3f), Vector2Extention.Cross(3f, new Vector2(1f, 2f)));
        Assert.Equal(new Vector2(6f, -3f), Vector2Extention.Cross(new Vector2(1f, 2f), 3f));
        Assert.True(Vector2Extention.IsZero(Vector2.Zero));
        // Even the smallest positive float counts as non-zero, so IsZero must compare exactly,
        // without a tolerance.
        Assert.False(Vector2Extention.IsZero(new Vector2(float.Epsilon, 0f)));
    }

    [Fact]
    public void The_front_direction_is_the_bodys_local_up_and_setting_it_turns_the_body()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, 5f), 0);
        Assert.True(Vector2.Distance(Vector2.UnitY, character.FrontDirection) < 1e-5f);

        var obj = new PhysicalObject(t.World.World);
        obj.CreateBody(new BodyDef(), GameWorld.GetCircleDef(1f, 0f, 0f, CollisionCategory.Environment, 0, null, true));
        obj.FrontDirection = new Vector2(1f, 0f);
        Assert.True(Vector2.Distance(Vector2.UnitX, obj.FrontDirection) < 1e-5f, obj.FrontDirection.ToString());
    }

    [Fact]
    public void A_body_made_static_and_dynamic_again_keeps_its_mass()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, 5f), 0, mass: 7);

        // The engine recomputes mass from fixture densities whenever the body type changes, so the
        // assigned mass of 7 survives only if SetBodyType puts it back.
        character.SetBodyType(nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        character.SetBodyType(nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);

        Assert.Equal(7f, character.Mass);
        Assert.True(character.Body!.FixedRotation);
    }

    [Fact]
    public void A_trigger_runs_its_actions_only_when_set_and_the_character_condition_matches_characters()
    {
        var t = new TestWorld(TestMaps.Bare());
        var entered = new List<object?>();
        Trigger trigger = t.World.CreateTrigger(entered.Add, new IsCharacterCondition(), 1f, new Vector2(3f, 3f), CollisionCategory.Character);
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, 5f), 0);

        Assert.True(trigger.ConditionOnEnter!.IsMatch(character));
        Assert.False(trigger.ConditionOnEnter.IsMatch(trigger));
        Assert.False(trigger.ConditionOnEnter.IsMatch());
        // Called directly, the enter action runs without consulting the condition: the call
        // without an argument records null, although IsMatch() has just returned false for it.
        trigger.ActionOnEnter(character);
        trigger.ActionOnEnter();
        trigger.ActionOnExit(character);
        // The exit call leaves no entry, since only an enter action was supplied.
        Assert.Equal(new object?[] { character, null }, entered);
        Assert.Equal(new Vector2(3f, 3f), trigger.Position);
        Assert.True(trigger.Fixture!.IsSensor);

        // Plain triggers get no contact handler of their own: touching one runs nothing.
        character.Position = new Vector2(3f, 3f);
        t.Tick(2);
        Assert.Equal(2, entered.Count);
    }

    [Theory]
    [InlineData(MapConfig.Identifier.VestanLikeMap)]
    [InlineData(MapConfig.Identifier.TestMap)]
    public void The_shipped_maps_build_worlds_that_tick(MapConfig.Identifier id)
    {
        var maps = new MapConfigStorage();
        Assert.True(maps.InitConfigsFromFile(Path.Combine(AppContext.BaseDirectory, MapConfigStorage.FILE_PATH)));
        MapConfig map = maps.GetConfig(id)!;
        var t = new TestWorld(map);

        // Each teleport entry that is not an end point yields two spawned objects, its begin and
        // its end. With 2 goals, 3 such entries and 1 stun wall the count is 2 + 6 + 1 = 9.
        int teleportPoints = 2 * map.Teleports!.Count(m => !m.IsEndPoint);
        Assert.Equal(map.Goals!.Count + teleportPoints + map.StunWalls!.Count, t.World.SpawnManager.Objects.Count);
        PlatformConfig board = map.Platforms![0];
        // The respawn position has to be set before CreateBall, and it lies 1.4 to the side of the
        // character so that the two drop separately.
        t.World.BallRespawnPos = board.Position + new Vector2(1.6f, 1.5f);
        t.World.CreateBall();
        ProbeCharacter character = t.AddCharacter(board.Position + new Vector2(0.2f, 1.5f), 0);
        t.Tick(90);

        Assert.Equal(map.Goals.Count, t.World.GenerateWorldInfo().Goals.Count);

        // The boards hold a character and the ball that fall onto them (away from the teleport pads at their outer ends).
        Assert.InRange(t.World.Ball!.Position.Y, board.Position.Y, board.Position.Y + 2f);
        // A body that fell through the board would end below the lower bound.
        Assert.InRange(character.Position.Y, board.Position.Y, board.Position.Y + 2f);
    }
}
