/*
 * Checks what happens when characters meet the ball, the area around it, each other and the
 * ground. Most tests place the two characters exactly and call the world's contact callbacks
 * themselves, so the result does not depend on how physics brings them together. The ball area
 * tests and the final test tick the match instead and let the simulation find the contacts. Pushes
 * are read from the stored push force and compared with a range, where the sign gives the
 * direction.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class ContactHandlerTests : IDisposable
{
    private readonly MatchHarness _match = new(maxPlayers: 3);
    private readonly Character _ann;
    private readonly Character _bob;

    /// <summary>
    /// Ann and Bob take part in a running round with a ball. Tests that need them on the ground
    /// wait for that themselves.
    /// </summary>
    public ContactHandlerTests()
    {
        _ann = _match.AddHuman(1, "Ann").Character!;
        _bob = _match.AddHuman(2, "Bob").Character!;
        _match.World.StartRound();
        _match.RunFor(2500);
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void A_character_landing_on_the_ball_is_pushed_sideways_and_slides_until_the_contact_ends()
    {
        Ball ball = _match.World.Ball!;
        // Ann is above the ball and slightly to its right, so the push has to be positive.
        _ann.DoTeleport(ball.Position + new Vector2(0.2f, 1.5f), true);
        // Names Bob first, so that finding Ann there afterwards proves the contact changed it.
        _match.World.SetLastCharacterWithBall(_bob);

        _match.World.OnCharacterCollideStartWithBall(_ann, ball, null!);

        // Friction is taken away only while the contact lasts; the end callback puts 0.3 back.
        Assert.Equal(0f, _ann.Fixture!.Friction);
        Assert.InRange(_ann.RecievePushForce.X, 20f, 44f);
        Assert.Same(_ann, _match.World.LastCharacterWithBall);
        _match.World.OnCharacterCollideEndWithBall(_ann, ball, null!);
        Assert.Equal(0.3f, _ann.Fixture!.Friction, 3);
    }

    [Fact]
    public void Characters_back_to_back_neither_slow_down_nor_push_and_face_to_face_both_push()
    {
        // Ann on the left looks left and Bob on the right looks right, so they are back to back.
        Place(_ann, -1f, facingRight: false);
        Place(_bob, 1f, facingRight: true);

        _match.World.OnCharacterCollideStartWithCharacter(_ann, _bob, null!);
        Assert.Equal(Vector2.Zero, _ann.RecievePushForce);
        Assert.Equal(Vector2.Zero, _bob.RecievePushForce);

        Place(_ann, -1f, facingRight: true);
        Place(_bob, 1f, facingRight: false);
        // Both run at each other at full speed, which makes the slowdown to the border speed
        // visible. Bob must be thrown to the right and Ann to the left.
        _ann.LinearVelocity = new Vector2(MatchHarness.MAX_SPEED, 0f);
        _bob.LinearVelocity = new Vector2(-MatchHarness.MAX_SPEED, 0f);
        _match.World.OnCharacterCollideStartWithCharacter(_ann, _bob, null!);

        Assert.InRange(_bob.RecievePushForce.X, 20f, 44f);
        Assert.InRange(_ann.RecievePushForce.X, -44f, -20f);
        Assert.Equal(MatchHarness.MAX_SPEED * MatchHarness.MAX_SPEED_BORDER, _ann.LinearVelocity.X, 3);
    }

    [Fact]
    public void A_dashing_enemy_stuns_for_the_micro_time_and_a_teammate_is_only_pushed()
    {
        var dash = new ProbeActionTime(_ann, _match.World, 2000, 5000, new HookLog());
        _ann.GetAbilitys().AddAbility(Names.Dash, dash);
        Place(_ann, -1f, facingRight: true);
        Place(_bob, 1f, facingRight: false);
        // The dash has to be active when the contact starts: it raises the push on Bob from the 20
        // to 44 range to 80 to 124 and adds the stun.
        _ann.GetAbilitys().Activate(Names.Dash);
        _ann.LinearVelocity = new Vector2(MatchHarness.MAX_SPEED, 0f);

        _match.World.OnCharacterCollideStartWithCharacter(_ann, _bob, null!);

        Assert.InRange(_bob.RecievePushForce.X, 80f, 124f);
        Assert.True(_bob.IsStunned());
        long stunned = _match.Now;
        // The extra 40 ms leaves room for a tick to fall after the end of the stun.
        _match.RunUntil(stunned + MatchHarness.MICRO_STUN_TIME + 40);
        Assert.False(_bob.IsStunned());

        // Repeats the contact with Bob on Ann's team; he has just recovered, so a stun seen now
        // could only come from this second contact.
        _match.World.TeamManager.AddCharacterToTeam(_bob, _ann.TeamId);
        _match.World.OnCharacterCollideStartWithCharacter(_ann, _bob, null!);
        Assert.False(_bob.IsStunned());
    }

    [Fact]
    public void One_character_on_top_of_another_is_pushed_off_and_nobody_is_slowed()
    {
        Place(_ann, 0f, facingRight: true);
        // The small offset of 0.1 to the right decides the side Ann is pushed to. Bob, underneath,
        // gets no push and keeps his exact speed.
        _ann.DoTeleport(new Vector2(_bob.Position.X + 0.1f, _bob.Position.Y + 1.5f), true);
        _bob.LinearVelocity = new Vector2(MatchHarness.MAX_SPEED, 0f);

        _match.World.OnCharacterCollideStartWithCharacter(_ann, _bob, null!);

        Assert.InRange(_ann.RecievePushForce.X, 20f, 44f);
        Assert.Equal(Vector2.Zero, _bob.RecievePushForce);
        Assert.Equal(MatchHarness.MAX_SPEED, _bob.LinearVelocity.X);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_character_whose_circle_touches_the_ball_area_runs_slower_until_none_does(float side)
    {
        Ball ball = _match.World.Ball!;

        // A negative gap overlaps the area by 0.05 and the positive one further down misses it by
        // as much, which pins down the edge. The tick after each move is needed for the area to
        // notice it.
        PutBesideTheArea(ball, side, -0.05f);
        _match.Tick();
        Assert.Equal(0.7f, _ann.Movable.GetSpeedModifier(), 3);
        Assert.Equal(new[] { _ann }, ball.Area.Inside);
        Assert.True(ball.CharactersInTheBallArea.ContainsKey(_ann.ObjectId));

        PutBesideTheArea(ball, side, 0.05f);
        _match.Tick();
        Assert.Equal(1f, _ann.Movable.GetSpeedModifier(), 3);
        Assert.Empty(ball.Area.Inside);
        Assert.Empty(ball.CharactersInTheBallArea);
    }

    [Fact]
    public void Every_character_leaves_the_ball_area_the_moment_the_ball_goes()
    {
        Ball ball = _match.World.Ball!;
        PutBesideTheArea(ball, 1f, -0.05f);
        _match.Tick();
        Assert.Equal(0.7f, _ann.Movable.GetSpeedModifier(), 3);

        // A catch reads the catcher's speed right after it takes the ball away.
        _match.World.RemoveBall();

        // No tick lies between the removal and this check, so the slowdown has to be lifted within
        // RemoveBall itself.
        Assert.Equal(1f, _ann.Movable.GetSpeedModifier(), 3);
        Assert.Empty(ball.Area.Inside);
    }

    [Fact]
    public void A_character_rebuilt_inside_the_ball_area_is_slowed_again()
    {
        Ball ball = _match.World.Ball!;
        PutBesideTheArea(ball, 1f, -0.05f);
        _match.Tick();
        _ann.SetScale(2f);
        _match.Tick();

        // Back to its own size the character gets its full speed with a new body, still inside the area.
        _ann.SetScale(1f);
        PutBesideTheArea(ball, 1f, -0.05f);
        Assert.Equal(1f, _ann.Movable.GetSpeedModifier(), 3);
        // The new body is at full speed until this tick finds it inside the area and slows it
        // again. Ann must then be listed once, not once per body.
        _match.Tick();

        Assert.Equal(0.7f, _ann.Movable.GetSpeedModifier(), 3);
        Assert.Equal(new[] { _ann }, ball.Area.Inside);
    }

    [Fact]
    public void Counting_a_character_in_the_ball_area_drops_those_now_far_away()
    {
        Ball ball = _match.World.Ball!;
        _ann.DoTeleport(ball.Position, true);
        ball.AddCharacterToBallArea(_ann);
        // Three ball radii away is out of range, but Ann stays counted until the next character is
        // added.
        _ann.DoTeleport(ball.Position + new Vector2(3f * ball.Config.Radius, 0f), true);

        ball.AddCharacterToBallArea(_bob);
        // Adding Bob a second time must leave a single entry for him.
        ball.AddCharacterToBallArea(_bob);

        Assert.Equal(new[] { _bob.ObjectId }, ball.CharactersInTheBallArea.Keys);
    }

    [Fact]
    public void A_grown_ball_is_rebuilt_above_its_place_with_its_area_following_the_scale()
    {
        Ball ball = _match.World.Ball!;
        Vector2 before = ball.Position;

        ball.SetScale(2f);

        // The ball is lifted by 0.5 * 3 = 1.5. At scale 2 its body has radius 1 and the area
        // radius 2, so both follow the scale.
        Assert.Equal(before.Y + (0.5f * 3f), ball.Position.Y, 3);
        Assert.Equal(1f, ball.Body!.FixtureList.Single().Shape.Radius);
        Assert.Equal(2f, ball.Area.Radius);
        _match.Events.AssertContains($"OnObjectSetScale object={ball.ObjectId} scale=2 sync=False");
    }

    [Fact]
    public void Landing_resets_the_jumps_and_takes_the_floor_of_the_ground()
    {
        _match.TickUntilGrounded(_ann);
        _ann.Jump();
        // This tick takes Ann off the ground, so the next wait ends with a new landing and not
        // with the old contact.
        _match.Tick();
        Assert.Equal(CharacterState.State.Jump, _ann.State.Get());

        _match.TickUntilGrounded(_ann);

        Assert.Equal(0, _ann.GetJumpCount());
        // Landing puts her into Run, although she has no input.
        Assert.Equal(CharacterState.State.Run, _ann.State.Get());
        Assert.Equal(0, _ann.FloorNumber);
    }

    [Fact]
    public void The_closest_character_of_a_team_within_the_radius_is_found_and_the_others_are_not()
    {
        Place(_ann, -2f, facingRight: true);
        Place(_bob, 2f, facingRight: true);
        byte bobTeam = _bob.TeamId;

        // Bob is 2 away from the point, which is 4 when squared. A limit of 9 finds him and one of
        // 3 does not, which fits a limit on the squared distance. The last argument lists object
        // ids to skip.
        Assert.Same(_bob, _match.World.GetClosestCharacterInRadius(new Vector2(0f, _bob.Position.Y), 9f, bobTeam, null));
        Assert.Null(_match.World.GetClosestCharacterInRadius(new Vector2(0f, _bob.Position.Y), 3f, bobTeam, null));
        Assert.Null(_match.World.GetClosestCharacterInRadius(new Vector2(0f, _bob.Position.Y), 9f, bobTeam, new[] { _bob.ObjectId }));
    }

    /// <summary>Ann level with the ball, her middle circle <paramref name="gap"/> beyond touching the ball's area.</summary>
    private void PutBesideTheArea(Ball ball, float side, float gap)
    {
        // Half the scaled radius is the radius of the character's circles. With an area radius of
        // 2, a scaled radius of 1 and a gap of -0.05, the distance is 2 + 0.5 - 0.05 = 2.45.
        float reach = ball.Area.Radius + (0.5f * _ann.GetScaledRadius()) + gap;
        _ann.DoTeleport(ball.Position + new Vector2(side * reach, 0f), true);
    }

    /// <summary>
    /// Keeps the current height and clears the push force last, so that a force seen later comes
    /// from the contact under test.
    /// </summary>
    private static void Place(Character character, float x, bool facingRight)
    {
        character.DoTeleport(new Vector2(x, character.Position.Y), true);
        character.Movable.FlipOnDirection(facingRight ? 1 : -1);
        character.RecievePushForce = Vector2.Zero;
    }

    [Fact]
    public void A_frozen_ball_is_pinned_and_gets_its_velocity_back_when_unfrozen()
    {
        Ball ball = _match.World.Ball!;
        ball.LinearVelocity = new Vector2(-2f, 3f);

        ball.Freeze(1500);
        // Leaves most of the 1500 ms unspent, so the explicit UnFreeze ends the freeze and has to
        // give back the exact velocity.
        _match.RunFor(300);
        Assert.Equal(nkast.Aether.Physics2D.Dynamics.BodyType.Static, ball.Body!.BodyType);
        ball.UnFreeze();

        Assert.Equal(new Vector2(-2f, 3f), ball.LinearVelocity);
        Assert.False(ball.IsFreezed());
        _match.Events.AssertInOrder(
            $"OnObjectFreeze object={ball.ObjectId} freeze=True time=1500",
            $"OnObjectFreeze object={ball.ObjectId} freeze=False time=0");
    }

    [Fact]
    public void Two_characters_running_into_each_other_are_knocked_apart_by_their_contact()
    {
        _match.TickUntilGrounded(_ann);
        _match.TickUntilGrounded(_bob);
        // Three units apart, close enough to meet within the ticks below.
        _ann.DoTeleport(new Vector2(-1.5f, _ann.Position.Y), true);
        _bob.DoTeleport(new Vector2(1.5f, _bob.Position.Y), true);
        _match.Tick();

        bool annKnockedBack = false;
        bool bobKnockedBack = false;
        // The contact is left to the physics here. Input is set before each tick and taken back
        // after it, so both characters keep running toward each other until they collide.
        for (int i = 0; i < 30; i++)
        {
            _ann.InputDirection = 1;
            _bob.InputDirection = -1;
            _match.Tick();
            _ann.InputDirection = 0;
            _bob.InputDirection = 0;
            // The flag stays set once the knock-back is seen, because it may last only a few
            // ticks. Ann runs to the right, so a speed below -1 means she was thrown back; for Bob
            // the signs are reversed.
            annKnockedBack |= _ann.LinearVelocity.X < -1f;
            bobKnockedBack |= _bob.LinearVelocity.X > 1f;
        }

        Assert.True(annKnockedBack && bobKnockedBack);
        // They must still be in their starting order, so neither has passed through the other.
        Assert.True(_ann.Position.X < _bob.Position.X);
    }
}
