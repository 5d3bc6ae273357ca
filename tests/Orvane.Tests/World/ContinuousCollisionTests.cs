using System.Numerics;
using Orvane.Config.MapTool;

namespace Orvane.Tests.World;

/// <summary>
/// Characters and the ball at the largest speeds bot matches reach (a fall of 40 units a second, a knock-back of 30
/// sideways, a dash of 23 into a ball filter, the ball at the engine's cap of two units a step) meet the map's pieces
/// and stay on their side. One step carries them deeper than a platform's rule line or half a wall or filter: only the
/// engine's time-of-impact search against the static map stops them where they touch.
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

    // The arena's ball filters at the shipped maps' width (x 16.35 to 16.65 and its mirror): a dash carries a
    // character's centre past the middle of one in a step.
    private const float FILTER_FACE = 16.35f;
    private const float FILTER_WIDTH = 0.3f;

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

    [Theory]
    [InlineData(19f, 0.3f)]
    [InlineData(23f, 0.3f)]
    [InlineData(23f, 0.5f)]
    [InlineData(30f, 0.5f)]
    public void A_character_dashing_into_a_ball_filter_stays_on_the_field_side_in_mirror_image_on_both_sides(float speed, float radius)
    {
        var t = new TestWorld(WithShippedBallFilters());
        float start = FILTER_FACE - radius - 0.01f;
        ProbeCharacter left = t.AddCharacter(new Vector2(-start, 1f), 0, 100, radius);
        ProbeCharacter right = t.AddCharacter(new Vector2(start, 1f), 1, 101, radius);
        for (int i = 0; i < 10; i++)
        {
            left.LinearVelocity = new Vector2(-speed, 0f);
            right.LinearVelocity = new Vector2(speed, 0f);
            t.Tick();
            Vector2 l = left.Position;
            Vector2 r = right.Position;
            Assert.True(r.X < FILTER_FACE, "at " + r + " after " + (i + 1) + " steps");
            Assert.True(l.X == -r.X && l.Y == r.Y, "left at " + l + ", right at " + r + " after " + (i + 1) + " steps");
        }
    }

    [Fact]
    public void The_ball_passes_a_ball_filter_into_the_goal()
    {
        var t = new TestWorld(WithShippedBallFilters());
        t.World.BallRespawnPos = new Vector2(0f, 6f);
        t.World.CreateBall();
        t.Tick();
        t.World.Ball!.DoTeleport(new Vector2(FILTER_FACE - BALL_RADIUS - 0.1f, 2f), true);
        float farthest = 0f;
        for (int i = 0; i < 5; i++)
        {
            t.World.Ball.LinearVelocity = new Vector2(20f, 0f);
            t.Tick();
            farthest = MathF.Max(farthest, t.World.Ball.Position.X);
        }

        Assert.True(farthest > FILTER_FACE + FILTER_WIDTH + BALL_RADIUS, "the ball got no farther than x " + farthest);
    }

    private static MapConfig WithThinPieces()
    {
        MapConfig map = TestMaps.Bare();
        map.Walls!.Add(new WallConfig(0) { Vertices = new[] { new Vector2(WALL_FACE, 10f), new Vector2(WALL_FACE, 0f), new Vector2(WALL_FACE + 1f, 0f), new Vector2(WALL_FACE + 1f, 10f) } });
        map.Ground!.Add(new GroundConfig(0) { Vertices = new[] { new Vector2(-3f, SLAB_TOP), new Vector2(-3f, SLAB_TOP - 1f), new Vector2(3f, SLAB_TOP - 1f), new Vector2(3f, SLAB_TOP) } });
        return map;
    }

    private static MapConfig WithShippedBallFilters()
    {
        MapConfig map = TestMaps.Bare();
        foreach (BallFilterObstacleConfig filter in map.BallFilterObstacles!)
        {
            filter.Vertices = TestMaps.Box(FILTER_WIDTH / 2f, 2f);
        }

        return map;
    }
}
