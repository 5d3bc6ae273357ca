/*
 * Checks that a ceiling whose vertices are world coordinates collides only where it stands, first
 * through the engine's polygon collision alone and then in a stepped world. The first test hands
 * two shapes built by GameWorld straight to that collision, with no world to step. The second adds
 * the same ceiling to a bare map as a wall and drives a character up into it. Both take the
 * polygon from Ceiling, so its underside at 17 is the height the expectations rest on.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Orvane.Config.MapTool;
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Orvane.Tests.World;

/// <summary>Level walls and ground, whose vertices are in world coordinates on a body at the origin, collide where they stand.</summary>
public class LevelGeometryTests
{
    // A ceiling one unit thick under y 18, across the arena, as the shipped maps have it.
    private const float CEILING_UNDERSIDE = 17f;

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(6f, 10f)]
    [InlineData(6.08537f, 15.462688f)]
    [InlineData(-15f, 16f)]
    public void A_level_polygon_far_from_its_body_origin_does_not_touch_a_box_below_it(float x, float y)
    {
        var ceiling = (PolygonShape)GameWorld.GetPolygonDef(Ceiling(), 0f, 0.3f, CollisionCategory.Wall, CollisionCategory.LevelWallCollideWith, false).Shape;
        var box = (PolygonShape)GameWorld.GetBoxDef(new Vector2(0.275f, 0.55f), Vector2.Zero, 0f, 0.3f, CollisionCategory.Character, CollisionCategory.CharacterNormalCollideWith, null, false).Shape;
        var atOrigin = new Transform(AVector2.Zero, 0f);
        var at = new Transform(new AVector2(x, y), 0f);

        var manifold = new Manifold();
        Collision.CollidePolygons(ref manifold, ceiling, ref atOrigin, box, ref at);
        // Both argument orders are tried, as the engine picks its reference face differently for
        // the first and the second polygon.
        var flipped = new Manifold();
        Collision.CollidePolygons(ref flipped, box, ref at, ceiling, ref atOrigin);

        Assert.Equal(0, manifold.PointCount);
        Assert.Equal(0, flipped.PointCount);
        Assert.Equal(0f, ceiling.Density);
    }

    [Theory]
    [InlineData(0f, 9.5f)]
    [InlineData(5f, 11.6f)]
    [InlineData(-8f, 14f)]
    public void A_character_rising_into_the_ceiling_stops_under_it(float vx, float vy)
    {
        MapConfig map = TestMaps.Bare();
        map.Walls!.Add(new WallConfig(0) { Vertices = Ceiling() });
        var t = new TestWorld(map);
        ProbeCharacter character = t.AddCharacter(new Vector2(2f, 14.5f), 0);

        float highest = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            // The sideways speed is set anew each tick, the upward one only for the first ten;
            // after that the character keeps what gravity and the ceiling leave it.
            character.LinearVelocity = new Vector2(vx, i < 10 ? vy : character.LinearVelocity.Y);
            t.Tick();
            highest = Math.Max(highest, character.Position.Y);
        }

        // The character (radius 0.5) reaches 0.75 over its centre.
        Assert.True(highest <= CEILING_UNDERSIDE - 0.7f, "rose to " + highest);
        // With the underside at 17 the centre should stop near 16.25, so 16.2 to 16.3 passes; this
        // lower bound fails a run that never got up there.
        Assert.True(highest >= CEILING_UNDERSIDE - 0.8f, "never reached the ceiling: " + highest);
    }

    private static Vector2[] Ceiling() => new[] { new Vector2(-20f, 18f), new Vector2(-20f, CEILING_UNDERSIDE), new Vector2(20f, CEILING_UNDERSIDE), new Vector2(20f, 18f) };
}
