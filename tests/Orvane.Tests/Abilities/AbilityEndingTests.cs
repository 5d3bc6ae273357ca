/*
 * Presses one ability in a fresh arena, lets it run partway, cuts it off and checks that the world
 * is clean again. The case table gives each ability a situation and a running time, and every
 * entry runs twice, once per way of ending. The test compares counts of world objects from before
 * the press with those after the cut, then looks at the state of the ball, the characters and the
 * goals, which counts can't show.
 */
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>An ability cut off in the middle, by the round's end or by its owner leaving, leaves nothing behind.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class AbilityEndingTests
{
    public static TheoryData<Names, string, int, bool> Cases()
    {
        // MiddleMs is how long the ability runs before the cut. The arena moves in whole 33 ms
        // ticks, so 500 becomes 16 ticks or 528 ms, still inside FreezeBall's 1500 ms, and 30
        // becomes a single tick.
        var cases = new (Names Ability, string Situation, int MiddleMs)[]
        {
            (Names.CatchThrow, "ball", 500),
            (Names.IncreaseBallSize, "ball", 1000),
            (Names.FastBallCarrying, "ball", 500),
            (Names.FreezeBall, "ball", 500),
            (Names.HideBall, "ball", 500),
            (Names.MoveThroughBall, "ball", 200),
            (Names.Toss, "ball", 1000),
            (Names.SwapBall, "ball", 100),
            (Names.GravityPoint, "none", 500),
            (Names.ReverseGravityPoint, "none", 500),
            (Names.StaticClone, "none", 500),
            (Names.PortableTeleportPoint, "none", 500),
            (Names.HoldTheGoal, "none", 200),
            (Names.AdditionalJumps, "none", 100),
            (Names.FreezeClosedCharacter, "enemy", 500),
            (Names.HideMe, "none", 500),
            (Names.Dash, "none", 100),
            (Names.JumpForward, "none", 100),
            (Names.HomeTeleport, "none", 500),
            (Names.GetOverHere, "none", 900),
            (Names.DashToCharacter, "enemy", 200),
            (Names.Punch, "enemy", 30),
            (Names.Fallout, "none", 100),
            (Names.Stun, "none", 500),
        };
        var data = new TheoryData<Names, string, int, bool>();
        foreach ((Names ability, string situation, int middle) in cases)
        {
            // The last value is ownerLeaves: false ends the round, true takes the owner out.
            data.Add(ability, situation, middle, false);
            data.Add(ability, situation, middle, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_ability_ended_midway_by_the_round_or_its_owner_leaving_leaves_nothing_behind(Names ability, string situation, int middleMs, bool ownerLeaves)
    {
        // Stun stays out of the character's ability list, which the arena then fills with None;
        // the press relies on the character holding Stun anyway.
        Names[] list = ability == Names.Stun ? Array.Empty<Names>() : new[] { ability };
        using var arena = new AbilityArena(list);
        Situations.Prepare(arena, situation);
        // Counted after Prepare, so whatever the situation itself puts into the world is not taken
        // for a leftover.
        WorldHoldings before = arena.Holdings();

        arena.Press(ability);
        arena.RunFor(middleMs);
        if (ownerLeaves)
        {
            arena.World.OnPlayerLeaved(1, null);
        }
        else
        {
            arena.World.RoundOver();
        }

        // Cleanup may wait for a world update, so two ticks pass before anything is counted.
        arena.Tick();
        arena.Tick();

        // A leaving owner takes exactly one body and one registered object along. Joints, magnetic
        // fields and timed actions must match the earlier counts either way, as record equality
        // compares all five numbers.
        WorldHoldings expected = ownerLeaves ? before with { Bodies = before.Bodies - 1, Registered = before.Registered - 1 } : before;
        Assert.Equal(expected, arena.Holdings());
        Ball ball = arena.Ball;
        Assert.Equal(CollisionCategory.Ball, CollisionCategory.Of(ball.Fixture!));
        Assert.Equal(BodyType.Dynamic, ball.Body!.BodyType);
        // A ball still frozen, hidden, scaled or held in a joint can leave the body count
        // unchanged, so its state is asked for directly.
        Assert.False(ball.IsFreezed() || ball.HideController.IsHiding() || ball.IsScaleChanged() || ball.IsUseInJoint);
        // The owner's body, movement and status are checked only when the owner is still in the
        // world.
        if (!ownerLeaves)
        {
            Character owner = arena.Owner;
            Assert.Equal(BodyType.Dynamic, owner.Body!.BodyType);
            Assert.True(owner.Movable.IsCanMove());
            Assert.False(owner.IsGodModeOn() || owner.IsFreezed() || owner.IsStunned() || owner.HideController.IsHiding());
            Assert.Equal(CollisionCategory.Character, CollisionCategory.Of(owner.Fixture!));
            Assert.False(arena.Enemy.IsFreezed() || arena.Enemy.IsStunned());
            Assert.All(arena.World.GoalsInMapOrder, g => Assert.Equal(CollisionCategory.BallFilterObstacle, CollisionCategory.Of(g.BallFilterObstacle.Fixture!)));
        }
    }
}
