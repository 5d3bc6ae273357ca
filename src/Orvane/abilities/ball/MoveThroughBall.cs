/*
 * Takes the ball out of play and teleports the owner past it on activation, then gives the ball
 * back on deactivation, with the charged time as the active time. The owner is not moved back at
 * the end.
 */
using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Steps through the ball: the ball leaves play for the active time and the owner lands on its far side.</summary>
public sealed class MoveThroughBall<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly MoveThroughBallConfig _config;

    public MoveThroughBall(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (MoveThroughBallConfig)config)
    {
    }

    private MoveThroughBall(T owner, GameWorld gameWorld, MoveThroughBallConfig config)
        : base(GameplayConfig.Ability.Names.MoveThroughBall, owner, gameWorld, config.ChargedTime, config.ReloadingTime)
    {
        _config = config;
    }

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate()
    {
        Ball? ball = GameWorld.Ball;
        // Facing the ball is essential, not cosmetic: the landing point is worked out from the
        // look direction, so an owner turned away would land on the near side.
        return BallPlay.IsUsable(ball)
            && !ball!.IsProtected()
            && Vector2.Distance(Owner.Position, ball.Position) <= _config.ActivationDistance
            && BallPlay.IsFacing(Owner, ball);
    }

    protected override void OnActivateAction()
    {
        Ball ball = GameWorld.Ball!;
        BallPlay.TakeOutOfPlay(ball, CollisionCategory.Inactive, true);
        // With the ball at x 10, widths of 1 and 2 and a look direction of 1, the target is 13;
        // with -1 it is 7. The owner's height is kept, and ClearSpot decides the final place from
        // the start, the target and the blockers.
        float x = ball.Position.X + (Owner.Movable.LookDirection() * (ball.ScaleController.GetWidth() + Owner.ScaleController.GetWidth()));
        Owner.DoTeleport(GameWorld.ClearSpot(Owner.Position, new Vector2(x, Owner.Position.Y), Owner.ScaleController.GetWidth(), GameWorld.CHARACTER_PLACEMENT_BLOCKERS), false);
    }

    protected override void OnDeactivateAction()
    {
        Ball? ball = GameWorld.Ball;
        if (BallPlay.IsUsable(ball))
        {
            BallPlay.GiveBack(ball!);
        }
    }

    protected override void OnReloadAction()
    {
    }
}
