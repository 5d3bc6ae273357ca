using System.Numerics;
using Orvane.Config.MapTool;

namespace Orvane.Tests.World;

/// <summary>
/// Characters and the ball at the largest speeds bot matches reach (a fall of 40 units a second, a knock-back of 30
/// sideways, the ball at the engine's cap of two units a step) meet the map's pieces and stay on their side. One step
/// carries them deeper than a platform's rule line or half a wall: only the engine's time-of-impact search against the
/// static map stops them where they touch.
/// </summary>
public class ContinuousCollisionTests
{
    // The arena's platform: centre (0, 5), top at 5.5; a character of radius 0.5 rests on it at 6.25.
    private const float ON_PLATFORM = 6.25f;
    private const float ON_GROUND = 0.75f;

    // A level wall one unit thick (x 5 to 6) and a slab of ground one unit thick (top at y 12, x -3 to 3), inside the
    // arena, so that nothing that passes them leaves it and is brought back.
    private const float WALL_FACE = 5f;
    private const float SLAB_TOP = 12f;

    private const float BALL_RADIUS = 0.45f;

    [Theory]
    [InlineData(12f)]
    [InlineData(25f)]
    [InlineData(40f)]
    public void A_character_falling_fast_onto_a_platform_lands_on_it(float speed)
    {
        MapConfig map = TestMaps.Bare();
        map.Platforms = TestMaps.Arena().Platforms;
        var t = new TestWorld(map);
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, ON_PLATFORM + 0.3f), 0);
        character.LinearVelocity = new Vector2(0f, -speed);
        t.Tick(30);

        Assert.InRange(character.Position.Y, ON_PLATFORM - 0.05f, ON_PLATFORM + 0.05f);
    }

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(0f, 18f)]
    [InlineData(0f, 30f)]
    public void A_character_driven_fast_onto_the_ground_or_into_a_wall_stays_on_its_side(float fall, float sideways)
    {
        var t = new TestWorld(WithThinPieces());
        Vector2 from = fall > 0f ? new Vector2(0f, SLAB_TOP + ON_GROUND + 0.3f) : new Vector2(WALL_FACE - 0.6f, ON_GROUND + 0.01f);
        ProbeCharacter character = t.AddCharacter(from, 0);
        for (int i = 0; i < 10; i++)
        {
            character.LinearVelocity = new Vector2(sideways, -fall);
            t.Tick();
            Vector2 at = character.Position;
            Assert.True(fall > 0f ? at.Y > SLAB_TOP : at.X < WALL_FACE, "at " + at + " after " + (i + 1) + " steps");
        }
    }

    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(0f, -60f)]
    public void The_ball_fired_at_its_top_speed_at_a_wall_or_the_ground_stays_on_its_side(float vx, float vy)
    {
        var t = new TestWorld(WithThinPieces());
        t.World.BallRespawnPos = new Vector2(0f, SLAB_TOP + 2f);
        t.World.CreateBall();
        t.Tick();
        Vector2 from = vx > 0f ? new Vector2(WALL_FACE - BALL_RADIUS - 0.1f, 6f) : new Vector2(0f, SLAB_TOP + BALL_RADIUS + 0.1f);
        t.World.Ball!.DoTeleport(from, true);
        for (int i = 0; i < 5; i++)
        {
            t.World.Ball.LinearVelocity = new Vector2(vx, vy);
            t.Tick();
            Vector2 at = t.World.Ball.Position;
            Assert.True(vx > 0f ? at.X < WALL_FACE : at.Y > SLAB_TOP, "at " + at + " after " + (i + 1) + " steps");
        }
    }

    private static MapConfig WithThinPieces()
    {
        MapConfig map = TestMaps.Bare();
        map.Walls!.Add(new WallConfig(0) { Vertices = new[] { new Vector2(WALL_FACE, 10f), new Vector2(WALL_FACE, 0f), new Vector2(WALL_FACE + 1f, 0f), new Vector2(WALL_FACE + 1f, 10f) } });
        map.Ground!.Add(new GroundConfig(0) { Vertices = new[] { new Vector2(-3f, SLAB_TOP), new Vector2(-3f, SLAB_TOP - 1f), new Vector2(3f, SLAB_TOP - 1f), new Vector2(3f, SLAB_TOP) } });
        return map;
    }
}
