using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// What the ball abilities share: whether the ball can be used, facing it, reach, taking it out of play and back;
/// and the square an area query of an ability covers.
/// </summary>
internal static class BallPlay
{
    /// <summary>The ball exists and has a body.</summary>
    public static bool IsUsable(Ball? ball) => ball?.Body != null;

    /// <summary>The owner faces the object: right and the object not left of it, or left and not right of it.</summary>
    public static bool IsFacing(Character owner, PhysicalObject target) =>
        owner.Movable.IsFacingRight() ? target.Position.X >= owner.Position.X : target.Position.X <= owner.Position.X;

    public static float DistanceSquared(PhysicalObject a, PhysicalObject b) => Vector2.DistanceSquared(a.Position, b.Position);

    /// <summary>A usable ball within <paramref name="distance"/> in front of the owner, neither protected nor frozen.</summary>
    public static bool IsFreeInReach(Character owner, Ball? ball, float distance) =>
        IsUsable(ball)
        && Vector2.Distance(owner.Position, ball!.Position) <= distance
        && IsFacing(owner, ball)
        && !ball.IsProtected()
        && !ball.IsFreezed();

    /// <summary>The square of half-size <paramref name="halfSize"/> about <paramref name="centre"/>, for an area query.</summary>
    public static AABB BoxAround(Vector2 centre, float halfSize) =>
        new(new nkast.Aether.Physics2D.Common.Vector2(centre.X - halfSize, centre.Y - halfSize), new nkast.Aether.Physics2D.Common.Vector2(centre.X + halfSize, centre.Y + halfSize));

    /// <summary>The category of the ball's own fixture.</summary>
    public static uint CategoryOf(Ball ball) => ball.Fixture == null ? 0u : CollisionCategory.Of(ball.Fixture);

    /// <summary>Protected, met only by the level, nobody counted round it, hidden in part for everybody.</summary>
    public static void TakeOutOfPlay(Ball ball, uint category, bool resetDynamics)
    {
        ball.SetProtect();
        CollisionCategory.ChangeCollisionCategory(ball, category, CollisionCategory.InactiveCollideWith, resetDynamics, true);
        ball.ResetCharactersCountInBallArea();
        ball.HideController.HidePartForAll();
    }

    /// <summary>Back in play: its own category and mask, stopped, unprotected and shown.</summary>
    public static void GiveBack(Ball ball)
    {
        CollisionCategory.ChangeCollisionCategory(ball, CollisionCategory.Ball, CollisionCategory.BallCollideWith, true, true);
        ball.ResetProtect();
        ball.HideController.Show();
    }
}
