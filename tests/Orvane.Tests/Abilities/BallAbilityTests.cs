/*
 * Checks the side effects of ball abilities by preparing a ball position, noting the time,
 * pressing the ability and reading the changed state. Where an effect lasts, the clock is then
 * moved to its end and the old state must be back. Effects applied inside the press are asserted
 * at once, while those that depend on physics or a delay get a tick first. State is read from the
 * ball, its physics body and the recorded events, so what the world holds and what is announced
 * are checked against each other.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>What the ball abilities do to the ball and the owner while they run, and that it is undone.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class BallAbilityTests
{
    [Fact]
    public void A_frozen_ball_stays_pinned_for_the_freeze_and_moves_again_after()
    {
        using var arena = new AbilityArena(new[] { Names.FreezeBall });
        Situations.Prepare(arena, "ball");
        long start = arena.Now;

        arena.Press(Names.FreezeBall);
        arena.Tick();
        Assert.True(arena.Ball.IsFreezed());
        Assert.Equal(BodyType.Static, arena.Ball.Body!.BodyType);
        arena.TickAt(start + 1500);

        Assert.False(arena.Ball.IsFreezed());
        Assert.Equal(BodyType.Dynamic, arena.Ball.Body!.BodyType);
        // The start announces the whole 1500 ms and the thaw announces 0; a second freeze event
        // between them would not fail this check on its own, since only the order is asserted.
        arena.Events.AssertInOrder(
            $"OnObjectFreeze object={arena.Ball.ObjectId} freeze=True time=1500",
            $"OnObjectFreeze object={arena.Ball.ObjectId} freeze=False time=0");
    }

    [Fact]
    public void A_hidden_ball_is_hidden_from_all_but_the_owner_and_shown_at_the_end()
    {
        using var arena = new AbilityArena(new[] { Names.HideBall });
        Situations.Prepare(arena, "ball");
        long start = arena.Now;

        arena.Press(Names.HideBall);
        Assert.True(arena.Ball.HideController.IsHiding());
        arena.TickAt(start + 2500);

        Assert.False(arena.Ball.HideController.IsHiding());
        // Both events concern the ball, but only the first excludes the owner's id, which is how
        // the owner goes on seeing it; the reveal carries -1 instead.
        arena.Events.AssertInOrder(
            $"OnObjectHide object={arena.Ball.ObjectId} hide=True exclude={arena.Id()} partForAll=False",
            $"OnObjectHide object={arena.Ball.ObjectId} hide=False exclude=-1 partForAll=False");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Stepping_through_the_ball_lands_the_owner_beyond_it_and_the_ball_is_out_of_play_meanwhile(int facing)
    {
        using var arena = new AbilityArena(new[] { Names.MoveThroughBall });
        AbilityArena.Face(arena.Owner, facing);
        // Multiplying horizontal offsets by facing mirrors the test: the ball stands 1.5 to the
        // right of the owner for 1 and 1.5 to the left for -1.
        arena.PlaceBall(new Vector2(arena.Owner.Position.X + (1.5f * facing), 0.5f));
        float ballX = arena.Ball.Position.X;
        long start = arena.Now;

        arena.Press(Names.MoveThroughBall);

        // The landing is measured from where the ball stood before the press, further on in the
        // facing direction by the ball's width plus the owner's.
        float expected = ballX + (facing * (arena.Ball.ScaleController.GetWidth() + arena.Owner.ScaleController.GetWidth()));
        Assert.Equal(expected, arena.Owner.Position.X, 3);
        Assert.True(arena.Ball.IsProtected());
        // Protection and the Inactive category go together while the owner passes, and both have
        // to be lifted at 400 ms or the ball would stay out of play.
        Assert.Equal(CollisionCategory.Inactive, CollisionCategory.Of(arena.Ball.Fixture!));
        arena.TickAt(start + 400);
        Assert.False(arena.Ball.IsProtected());
        Assert.Equal(CollisionCategory.Ball, CollisionCategory.Of(arena.Ball.Fixture!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Stepping_through_the_ball_in_front_of_a_ball_filter_lands_the_owner_before_the_filter(int facing)
    {
        using var arena = new AbilityArena(new[] { Names.MoveThroughBall });
        // The ball's centre at 15.8 leaves only 0.45 before the near edge of the filter at 16.25,
        // so the landing has to respect the filter and not just the widths.
        AbilityArena.Place(arena.Owner, new Vector2(facing * 14.5f, arena.Owner.Position.Y));
        AbilityArena.Face(arena.Owner, facing);
        arena.PlaceBall(new Vector2(facing * 15.8f, 0.5f));

        arena.Press(Names.MoveThroughBall);

        // The bare arena's ball filters stand from |x| 16.25 to 16.75, the goals' mouths behind them.
        float reach = (facing * arena.Owner.Position.X) + arena.Owner.ScaleController.GetWidth();
        Assert.True(reach <= 16.25f, "landed at " + arena.Owner.Position);
        // The lower bound proves that the owner moved on from 14.5; without it a step that was
        // simply refused would pass the check above.
        Assert.True(facing * arena.Owner.Position.X > 15f, "landed at " + arena.Owner.Position);
    }

    [Fact]
    public void A_swap_puts_the_owner_where_the_ball_was_and_the_ball_where_the_owner_stood()
    {
        using var arena = new AbilityArena(new[] { Names.SwapBall });
        Situations.Prepare(arena, "ball");
        Vector2 owner = arena.Owner.Position;
        Vector2 ball = arena.Ball.Position;

        arena.Press(Names.SwapBall);

        // The owner is raised by half the height difference so that both bodies share the same
        // lower edge: heights of 2 and 1 would give a lift of 0.5. The ball gets no such
        // correction and takes the owner's old position exactly.
        float lift = (arena.Owner.ScaleController.GetHeight() - arena.Ball.ScaleController.GetHeight()) / 2f;
        Assert.Equal(ball + new Vector2(0f, lift), arena.Owner.Position);
        Assert.Equal(owner, arena.Ball.Position);
        Assert.Same(arena.Owner, arena.World.LastCharacterWithBall);
    }

    [Fact]
    public void A_tossed_ball_hangs_pinned_out_of_play_after_the_delay_then_falls_back_into_play()
    {
        using var arena = new AbilityArena(new[] { Names.Toss });
        Situations.Prepare(arena, "ball");
        long start = arena.Now;

        arena.Press(Names.Toss);
        // Stops before a 33 ms tick would reach the 400 ms delay. With ticks of that length the
        // last one lands on start + 396, so the ball is still seen in flight just before it is
        // pinned.
        while (arena.Now + 33 < start + 400)
        {
            arena.Tick();
        }

        Assert.Equal(BodyType.Dynamic, arena.Ball.Body!.BodyType);
        Assert.True(arena.Ball.Position.Y > 0.6f, "the ball is tossed up");
        arena.TickAt(start + 400);
        Assert.Equal(BodyType.Static, arena.Ball.Body!.BodyType);
        Assert.True(arena.Ball.IsProtected());

        arena.TickAt(start + 1800);
        Assert.Equal(BodyType.Dynamic, arena.Ball.Body!.BodyType);
        Assert.False(arena.Ball.IsProtected());
        Assert.Equal(CollisionCategory.Ball, CollisionCategory.Of(arena.Ball.Fixture!));
    }

    [Fact]
    public void A_tossed_ball_put_back_in_play_by_a_new_stage_is_never_pinned_by_the_pending_delay()
    {
        using var arena = new AbilityArena(new[] { Names.Toss });
        Situations.Prepare(arena, "ball");
        long start = arena.Now;
        arena.Press(Names.Toss);
        arena.Tick();

        // The new stage begins while the 400 ms delay is still pending. Ticking on to 500 passes
        // the moment at which that delay would have pinned the ball, so a leftover timer would
        // show as a static body.
        arena.World.ActionsAfterGoal();
        arena.Tick();
        arena.TickAt(start + 500);

        Assert.Equal(BodyType.Dynamic, arena.Ball.Body!.BodyType);
        Assert.False(arena.Ability(Names.Toss).IsActive());
    }

    [Fact]
    public void An_enlarged_ball_keeps_its_motion_and_shrinks_back_at_the_end()
    {
        using var arena = new AbilityArena(new[] { Names.IncreaseBallSize });
        Situations.Prepare(arena, "ball");
        // Gives the ball a speed that can be compared after the press, because a change of size
        // must not cost it its motion.
        arena.Ball.LinearVelocity = new Vector2(3f, 0f);
        long start = arena.Now;

        arena.Press(Names.IncreaseBallSize);

        Assert.Equal(2f, arena.Ball.CurrentScale);
        Assert.Equal(3f, arena.Ball.LinearVelocity.X, 3);
        arena.TickAt(start + 2000);
        Assert.Equal(1f, arena.Ball.CurrentScale);
        // Exactly one growth and one shrink may be announced. The space at the end of the prefix
        // keeps object 1 from also matching object 12.
        Assert.Equal(
            new[] { $"OnObjectSetScale object={arena.Ball.ObjectId} scale=2 sync=False", $"OnObjectSetScale object={arena.Ball.ObjectId} scale=1 sync=False" },
            arena.Events.StartingWith($"OnObjectSetScale object={arena.Ball.ObjectId} "));
    }

    [Fact]
    public void A_forced_reload_of_a_ready_ball_enlarger_starts_a_full_reload_without_rebuilding_the_ball()
    {
        using var arena = new AbilityArena(new[] { Names.IncreaseBallSize });
        Situations.Prepare(arena, "ball");
        var subject = arena.Ability<IncreaseBallSize<Character>>(Names.IncreaseBallSize);
        // Held to compare by reference: the ability was never pressed, so forcing it off has no
        // growth to undo and must leave this very body in place.
        Body body = arena.Ball.Body!;
        long start = arena.Now;

        subject.ForceDeactivate();

        Assert.Same(body, arena.Ball.Body);
        Assert.Equal(IncreaseBallSize<Character>.State.Reloading, subject.GetState());
        arena.TickAt(start + 5000);
        Assert.True(subject.IsReady());
        // No activation appears because nothing was pressed, yet the forced end still announces a
        // reload of 5 seconds and its completion.
        Assert.Equal(new[] { $"OnAbilityDeactivated object={arena.Id()} ability=IncreaseBallSize reload=5", $"OnAbilityReloaded object={arena.Id()} ability=IncreaseBallSize" }, arena.AbilityEvents());
    }

    [Fact]
    public void Fast_carrying_ties_the_ball_to_an_anchor_out_of_reach_with_the_owner_locked_and_immune_and_undoes_it_all()
    {
        using var arena = new AbilityArena(new[] { Names.FastBallCarrying });
        Situations.Prepare(arena, "ball");
        var subject = arena.Ability<FastBallCarrying<Character>>(Names.FastBallCarrying);
        // The anchor must raise this count by exactly one and its removal must restore it;
        // otherwise each use would leave a body behind in the physics world.
        int bodies = arena.World.World.BodyList.Count;
        long start = arena.Now;

        arena.Press(Names.FastBallCarrying);

        Assert.True(subject.IsActive());
        Assert.NotNull(subject.Joint);
        Assert.Equal(bodies + 1, arena.World.World.BodyList.Count);
        Assert.True(arena.Ball.IsProtected() && arena.Ball.IsUseInJoint);
        Assert.Same(arena.Owner, arena.Ball.WhoInitialJoint);
        Assert.Equal((uint)CollisionCategory.InactiveCollideWith, (uint)arena.Ball.Fixture!.CollidesWith);
        Assert.True(arena.Owner.IsGodModeOn());
        Assert.False(arena.Owner.Movable.IsCanMove());

        arena.TickAt(start + 1500);
        // One more tick after the 1500 ms mark, so the undoing may finish in the step that follows
        // the end of the time.
        arena.Tick();

        Assert.False(subject.IsActive());
        Assert.Equal(bodies, arena.World.World.BodyList.Count);
        Assert.Empty(arena.World.World.JointList);
        // Negating the "or" demands that both flags are down, just as the "and" above demanded
        // that both were up.
        Assert.False(arena.Ball.IsProtected() || arena.Ball.IsUseInJoint);
        Assert.Equal((uint)CollisionCategory.BallCollideWith, (uint)arena.Ball.Fixture!.CollidesWith);
        Assert.False(arena.Owner.IsGodModeOn());
        Assert.True(arena.Owner.Movable.IsCanMove());
    }

    [Fact]
    public void Fast_carrying_blasts_and_stuns_an_enemy_beside_the_owner_but_not_a_teammate()
    {
        using var arena = new AbilityArena(new[] { Names.FastBallCarrying }, withMate: true);
        Situations.Prepare(arena, "ball");
        float x = arena.Owner.Position.X;
        // Enemy and teammate both stand to the left of the owner, so a push away from the owner
        // shows as a negative horizontal speed, and only their team sets apart what should happen
        // to them.
        AbilityArena.Place(arena.Enemy, new Vector2(x - 1.2f, arena.Owner.Position.Y));
        AbilityArena.Place(arena.Mate!, new Vector2(x - 2f, arena.Owner.Position.Y));
        arena.Tick();
        arena.Events.Clear();

        arena.Press(Names.FastBallCarrying);

        Assert.True(arena.Enemy.IsStunned());
        Assert.False(arena.Mate!.IsStunned());
        // The stun is already set by the press, but the push is read from the velocity after a
        // physics step.
        arena.Tick();
        Assert.True(arena.Enemy.LinearVelocity.X < -0.01f, "the enemy is pushed away from the owner: " + arena.Enemy.LinearVelocity.X);
        Assert.Equal(0f, arena.Mate.LinearVelocity.X, 2);
    }
}
