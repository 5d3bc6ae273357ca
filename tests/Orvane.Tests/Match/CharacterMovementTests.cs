/*
 * Checks how a character jumps, runs, turns, takes pushes, changes size, freezes and hides. The
 * constructor starts a round and waits until the character stands on the ground, which the jump
 * tests rely on. Some tests call the character directly to see the immediate result, others let
 * the match tick so that physics and state updates take part. AssertBody holds the expected shape
 * of the physics body and is shared by the tests that resize it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class CharacterMovementTests : IDisposable
{
    private readonly MatchHarness _match = new();
    private readonly Character _character;

    /// <summary>
    /// The order matters: the round has to run before the character can fall and settle, and only a
    /// grounded character has its full series of jumps.
    /// </summary>
    public CharacterMovementTests()
    {
        _character = _match.AddHuman(7, "Ann").Character!;
        _match.World.StartRound();
        _match.RunFor(2500);
        _match.TickUntilGrounded(_character);
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void Each_jump_of_a_series_is_stronger_and_the_series_ends_at_the_allowed_count_until_landing()
    {
        // The jump force is reported per unit of mass, so the expected values are divided by it.
        float mass = _character.Mass;
        int basic = MatchHarness.BASIC_JUMP_FORCE;
        Assert.Equal(basic / mass, _character.GetJumpForce(), 3);

        _character.Jump();
        Assert.Equal(basic * (1f + MatchHarness.JUMP_FORCE_MULTIPLIER) / mass, _character.GetJumpForce(), 3);
        _character.Jump();
        Assert.Equal(2, _character.GetJumpCount());
        Assert.False(_character.IsCanJump());
        // A jump beyond the allowed two is ignored, so the count stays at 2.
        _character.Jump();
        Assert.Equal(2, _character.GetJumpCount());
        Assert.Equal(CharacterState.State.Jump, _character.State.Get());

        // Jump does not step the physics. This tick lets the character take off first, so that the
        // wait below is for a real landing.
        _match.Tick();
        _match.TickUntilGrounded(_character);

        Assert.Equal(0, _character.GetJumpCount());
        Assert.True(_character.IsCanJump());
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_the_character_lands_again()
    {
        float groundY = _character.Position.Y;
        // Asks for a jump through the flag instead of calling Jump; the ticks carry it out and
        // clear the flag.
        _character.NeedJump = true;

        _match.RunFor(300);

        Assert.True(_character.Position.Y > groundY + 0.3f);
        Assert.False(_character.NeedJump);
        _match.TickUntilGrounded(_character);
        Assert.Equal(groundY, _character.Position.Y, 1);
    }

    [Fact]
    public void Extra_jumps_extend_the_series()
    {
        // One extra on top of the allowed two makes a series of three.
        _character.SetAdditionalJumpCount(1);
        _character.Jump();
        _character.Jump();

        Assert.True(_character.IsCanJump());
        _character.Jump();
        Assert.Equal(3, _character.GetJumpCount());
        Assert.False(_character.IsCanJump());
    }

    [Fact]
    public void A_character_that_walked_off_an_edge_cannot_jump_in_the_air()
    {
        // Takes the ground away without a jump. The count is still 0, so the refusal comes from
        // being in the air and not from a used-up series.
        _character.GroundUnit.SetOnGround(false, null);

        Assert.False(_character.IsCanJump());
        _character.Jump();
        Assert.Equal(0, _character.GetJumpCount());
    }

    [Fact]
    public void Running_follows_the_input_at_the_speed_cap_and_stopping_happens_once()
    {
        // The direction is 1 or -1, so it serves both as the input and as the sign of the expected
        // velocity.
        int look = _character.Movable.LookDirection();
        _character.InputDirection = look;
        // A single direct update of about a thirtieth of a second, without a world step, so that
        // the velocity is read before physics can change it.
        _character.Update(0.0333333f);
        Assert.Equal(MatchHarness.MAX_SPEED * look * _character.Movable.GetSpeedModifier(), _character.LinearVelocity.X, 2);
        Assert.Equal(CharacterState.State.Run, _character.State.Get());

        _character.InputDirection = 0;
        using LogCapture log = LogCapture.Begin();
        _match.RunFor(500);

        Assert.Equal(0f, _character.LinearVelocity.X, 2);
        // Half a second spans many updates without input, yet the stop may be logged only in the
        // first of them.
        Assert.Equal(1, log.Lines.Count(l => l.Message.EndsWith(": Stop", StringComparison.Ordinal)));
        Assert.Equal(CharacterState.State.Idle, _character.State.Get());
    }

    [Fact]
    public void Turning_round_at_full_speed_first_clamps_to_the_border_speed()
    {
        int look = _character.Movable.LookDirection();
        _character.LinearVelocity = new Vector2(MatchHarness.MAX_SPEED * look, 0f);

        _character.Movable.FlipOnDirection(-look);

        // The velocity keeps its old direction and is only cut down to the border share of the top
        // speed, while the look direction has already turned.
        Assert.Equal(MatchHarness.MAX_SPEED * MatchHarness.MAX_SPEED_BORDER * look, _character.LinearVelocity.X, 3);
        Assert.Equal(-look, _character.Movable.LookDirection());
    }

    [Fact]
    public void A_second_push_within_the_cool_down_applies_nothing()
    {
        _character.RecievePushForce = new Vector2(30f, 0f);
        _character.RecievePush();
        Vector2 afterFirst = _character.LinearVelocity;
        // The force is set again so that the second call has something to apply; the unchanged
        // velocity then shows that the cool-down blocked it.
        _character.RecievePushForce = new Vector2(30f, 0f);
        _character.RecievePush();

        Assert.Equal(afterFirst, _character.LinearVelocity);
        _match.RunFor(200);
        Assert.True(_character.IsRecievePushAllowed);
    }

    [Fact]
    public void The_body_at_scale_one_has_the_sensor_box_the_three_circles_and_the_foot_sensor()
    {
        float r = MatchHarness.RADIUS;

        AssertBody(_character, r);
    }

    [Fact]
    public void A_grown_character_is_rebuilt_bigger_lifted_by_its_growth_and_announced()
    {
        float r = MatchHarness.RADIUS;
        Vector2 before = _character.Position;
        _match.Events.Clear();

        _character.SetScale(1.5f);

        AssertBody(_character, r * 1.5f);
        // The centre rises by the growth of the radius: r * 1.5 - r = r * 0.5. Growing in place
        // would push the lower part of the body into the ground.
        Assert.Equal(before.Y + (r * 0.5f), _character.Position.Y, 3);
        Assert.Equal(2f * r * 1.5f, _character.ScaleController.GetHeight(), 3);
        _match.Events.AssertExactly($"OnObjectSetScale object={_character.ObjectId} scale=1.5 sync=False");

        _character.ResetScale();
        // Going back to scale one has to rebuild the body as well, not just reset the number.
        AssertBody(_character, r);
        Assert.False(_character.IsScaleChanged());
    }

    [Fact]
    public void A_smaller_scale_still_leaves_a_body()
    {
        _character.SetScale(0.5f);

        Assert.NotNull(_character.Body);
        AssertBody(_character, MatchHarness.RADIUS * 0.5f);
    }

    [Fact]
    public void Freezing_pins_the_body_and_unfreezing_gives_back_its_velocity()
    {
        _character.LinearVelocity = new Vector2(3f, 2f);
        _match.Events.Clear();

        _character.Freeze(2000);
        Assert.Equal(BodyType.Static, _character.Body!.BodyType);
        Assert.Equal(2000, _character.GetLastFreezedTime());
        // Stops well short of the 2000 ms, so it is the explicit UnFreeze that ends the freeze and
        // restores the stored velocity.
        _match.RunFor(500);
        _character.UnFreeze();

        Assert.Equal(BodyType.Dynamic, _character.Body!.BodyType);
        Assert.Equal(new Vector2(3f, 2f), _character.LinearVelocity);
        _match.Events.AssertExactly(
            $"OnObjectFreeze object={_character.ObjectId} freeze=True time=2000",
            $"OnObjectFreeze object={_character.ObjectId} freeze=False time=0");
        // A freeze without a time reports 0, so the 2000 of the earlier freeze must not linger.
        _character.Freeze();
        Assert.Equal(0, _character.GetLastFreezedTime());
    }

    [Fact]
    public void A_frozen_character_stays_pinned_across_a_resize()
    {
        _character.Freeze(1000);

        // Resizing replaces the body, and the new one has to take over the frozen state or the
        // character would start to fall.
        _character.SetScale(1.5f);

        Assert.Equal(BodyType.Static, _character.Body!.BodyType);
    }

    [Fact]
    public void Hiding_announces_the_excluded_object_and_showing_always_excludes_nobody()
    {
        _match.Events.Clear();

        _character.HideController.Hide(7);
        _character.HideController.HidePartForAll();
        // The earlier exclusion of 7 must not carry over: the event for showing has exclude=-1.
        _character.HideController.Show();

        int id = _character.ObjectId;
        _match.Events.AssertExactly(
            $"OnObjectHide object={id} hide=True exclude=7 partForAll=False",
            $"OnObjectHide object={id} hide=True exclude=-1 partForAll=True",
            $"OnObjectHide object={id} hide=False exclude=-1 partForAll=False");
    }

    /// <summary>
    /// Expects h to be the scaled radius. The box reaches 0.5h sideways and h upwards, and three
    /// circles of radius 0.5h sit at -h, 0 and h, so the body spans 3h in height. With h = 2 the
    /// circles have radius 1 and stand at -2, 0 and 2.
    /// </summary>
    private static void AssertBody(Character character, float h)
    {
        Body body = character.Body!;
        Assert.True(body.FixedRotation);
        var box = (PolygonShape)character.Fixture!.Shape;
        Assert.Equal(h * 0.5f, box.Vertices.Max(v => v.X), 3);
        Assert.Equal(h, box.Vertices.Max(v => v.Y), 3);

        // The foot sensor is a circle too, so it is told apart by its collision category. Sorting
        // by height gives the index checks below a fixed order.
        var circles = body.FixtureList.Where(f => f.Shape is CircleShape && (uint)f.CollisionCategories != CollisionCategory.Trigger)
            .Select(f => (CircleShape)f.Shape).OrderBy(c => c.Position.Y).ToArray();
        // As a sensor the box reports overlaps but gets no collision response.
        Assert.True(character.Fixture.IsSensor);
        Assert.Equal(3, circles.Length);
        Assert.All(circles, c => Assert.Equal(h * 0.5f, c.Radius, 3));
        Assert.Equal(-h, circles[0].Position.Y, 3);
        Assert.Equal(0f, circles[1].Position.Y, 3);
        Assert.Equal(h, circles[2].Position.Y, 3);

        Fixture foot = body.FixtureList.Single(f => (uint)f.CollisionCategories == CollisionCategory.Trigger);
        Assert.True(foot.IsSensor);
        // The foot sensor keeps its radius at every scale; only its position follows the body, at
        // the lowest point of the bottom circle.
        Assert.Equal(0.15f, foot.Shape.Radius, 3);
        Assert.Equal(-1.5f * h, ((CircleShape)foot.Shape).Position.Y, 3);
    }
}
