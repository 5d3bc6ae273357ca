using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Tosses the ball up out of play and, after a delay, pins it in the air until the active time ends; then the
/// ball is back in play and falls.
/// </summary>
public sealed class Toss<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly TossConfig _config;
    private Ball? _tossedBall;
    private ActionInTime? _fixBallAIT;

    public Toss(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (TossConfig)config)
    {
    }

    private Toss(T owner, GameWorld gameWorld, TossConfig config)
        : base(GameplayConfig.Ability.Names.Toss, owner, gameWorld, config.ActiveTime, config.ReloadingTime)
    {
        _config = config;
    }

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate() => BallPlay.IsFreeInReach(Owner, GameWorld.Ball, _config.Distance);

    protected override void OnActivateAction()
    {
        Ball ball = GameWorld.Ball!;
        _tossedBall = ball;
        ball.LinearVelocity = Vector2.Zero;
        BallPlay.TakeOutOfPlay(ball, CollisionCategory.Inactive, true);
        Scheduler.AddPostUpdate(PushUp);
        _fixBallAIT = ScheduleOwn(_config.FixBallTimeDelay, FixBall, true);
    }

    protected override void OnDeactivateAction()
    {
        Withdraw(ref _fixBallAIT);
        _tossedBall = null;
        Ball? ball = GameWorld.Ball;
        if (BallPlay.IsUsable(ball))
        {
            BallPlay.GiveBack(ball!);
            ball!.SetBodyType(BodyType.Dynamic);
        }
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _tossedBall = null;
        _fixBallAIT = null;
    }

    private void PushUp()
    {
        if (IsStillTossed())
        {
            _tossedBall!.ApplyForce(new Vector2(0f, _config.Force));
        }
    }

    // Only the ball of this toss, still out of play: a reset in between (a goal, a new stage) has put it back in
    // play and moved it, and it must not hang there.
    private void FixBall()
    {
        _fixBallAIT = null;
        if (IsStillTossed())
        {
            _tossedBall!.ResetDynamics();
            _tossedBall.SetBodyType(BodyType.Static);
        }
    }

    private bool IsStillTossed() =>
        IsActive()
        && _tossedBall != null
        && ReferenceEquals(_tossedBall, GameWorld.Ball)
        && _tossedBall.Body != null
        && _tossedBall.IsProtected()
        && _tossedBall.State == 0
        && BallPlay.CategoryOf(_tossedBall) == CollisionCategory.Inactive;
}
