using System.Numerics;
using Orvane.Config.MapTool;

namespace Orvane.Tests.World;

/// <summary>One-way platforms and characters that never stand on each other, in a world on the arena map.</summary>
public class ContactRuleTests
{
    // The arena's platform: centre (0, 5), one unit thick, top at 5.5; a character of radius 0.5 rests on it at 6.25.
    // The rules' line sits 0.485 over the centre, so a platform's top must lie 0.5 over its centre for the ball to rest.
    private const float ON_PLATFORM = 6.25f;
    private const float ON_GROUND = 0.75f;

    [Fact]
    public void A_character_jumping_up_through_a_platform_passes_it_and_lands_on_top()
    {
        var t = new TestWorld(Platform());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, ON_GROUND + 0.01f), 0);
        t.Tick(10);
        character.LinearVelocity = new Vector2(0f, 18f);

        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            t.Tick();
            highest = Math.Max(highest, character.Position.Y);
        }

        Assert.True(highest > ON_PLATFORM + 0.2f, "rose to " + highest);
        Assert.InRange(character.Position.Y, ON_PLATFORM - 0.05f, ON_PLATFORM + 0.05f);
    }

    [Theory]
    [InlineData((short)0, ON_PLATFORM)]
    [InlineData((short)1, ON_GROUND)]
    public void Asking_to_get_down_drops_through_a_platform_only_above_the_lowest_floor(short floor, float restsAt)
    {
        var t = new TestWorld(Platform());
        ProbeCharacter character = t.AddCharacter(new Vector2(0f, ON_PLATFORM + 0.05f), 0);
        t.Tick(20);
        Assert.InRange(character.Position.Y, ON_PLATFORM - 0.05f, ON_PLATFORM + 0.05f);

        // Landing gave it the platform's floor; the case sets the floor it is told to be on.
        character.FloorNumber = floor;

        character.IsGoGetDown = true;
        character.Awake();
        t.Tick(60);

        Assert.InRange(character.Position.Y, restsAt - 0.05f, restsAt + 0.05f);
        Assert.Equal(floor == 0, character.IsGoGetDown);
    }

    [Fact]
    public void The_ball_lands_on_a_platform_from_above_and_passes_it_from_below()
    {
        var t = new TestWorld(Platform());
        t.World.BallRespawnPos = new Vector2(0f, 8f);
        t.World.CreateBall();
        bool grounded = false;
        for (int i = 0; i < 60; i++)
        {
            t.Tick();
            grounded |= t.World.Ball!.GroundUnit.IsOnGround();
        }

        // It bounces a little (restitution 0.5), so the flag comes and goes while it settles.
        Assert.InRange(t.World.Ball!.Position.Y, 6f - 0.05f, 6f + 0.05f);
        Assert.True(grounded);
        Assert.Equal(1, t.World.Ball.FloorNumber);

        t.World.Ball.DoTeleport(new Vector2(0f, 3.5f), true);
        t.World.Ball.LinearVelocity = new Vector2(0f, 12f);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            t.Tick();
            highest = Math.Max(highest, t.World.Ball.Position.Y);
        }

        Assert.True(highest > 6.2f, "rose to " + highest);
    }

    [Fact]
    public void A_character_put_on_anothers_head_is_let_through_while_side_by_side_ones_push()
    {
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter below = t.AddCharacter(new Vector2(0f, ON_GROUND + 0.01f), 0, userId: 1);
        ProbeCharacter above = t.AddCharacter(new Vector2(0f, ON_GROUND + 1.52f), 1, userId: 2);
        ProbeCharacter left = t.AddCharacter(new Vector2(-5f, ON_GROUND + 0.01f), 0, userId: 3);
        ProbeCharacter right = t.AddCharacter(new Vector2(-4.6f, ON_GROUND + 0.01f), 1, userId: 4);
        t.Tick(60);

        Assert.InRange(above.Position.Y, ON_GROUND - 0.05f, ON_GROUND + 0.05f);
        Assert.InRange(below.Position.Y, ON_GROUND - 0.05f, ON_GROUND + 0.05f);
        Assert.True(right.Position.X - left.Position.X >= 0.49f, "side by side they keep apart: " + left.Position + " " + right.Position);
    }

    [Fact]
    public void Two_characters_in_one_spot_are_pushed_to_no_side_of_the_field()
    {
        // Two pairs, one the mirror image of the other, each pair's characters in one spot. Circles with one centre
        // give no direction to push them apart in; the engine's own choice is +x on either side of the field.
        var t = new TestWorld(TestMaps.Bare());
        ProbeCharacter rightFirst = t.AddCharacter(new Vector2(3f, ON_GROUND), 0, userId: 1);
        ProbeCharacter rightSecond = t.AddCharacter(new Vector2(3f, ON_GROUND), 1, userId: 2);
        ProbeCharacter leftFirst = t.AddCharacter(new Vector2(-3f, ON_GROUND), 0, userId: 3);
        ProbeCharacter leftSecond = t.AddCharacter(new Vector2(-3f, ON_GROUND), 1, userId: 4);
        t.Tick(30);

        Assert.Equal(-rightFirst.Position.X, leftFirst.Position.X);
        Assert.Equal(-rightSecond.Position.X, leftSecond.Position.X);
        Assert.Equal(rightFirst.Position.Y, leftFirst.Position.Y);
    }

    private static MapConfig Platform()
    {
        MapConfig map = TestMaps.Bare();
        map.Platforms = TestMaps.Arena().Platforms;
        return map;
    }
}
