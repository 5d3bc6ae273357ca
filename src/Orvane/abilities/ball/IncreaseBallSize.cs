/*
 * Scales the ball up and drives its own cycle of Ready, Charged and Reloading with scheduled
 * callbacks. Activate schedules Deactivate, which shrinks the ball and schedules Reload, which
 * makes the ability ready again. One timer field serves both waits, so a pending timer has to be
 * cancelled before a forced restart. Both changes of scale go through a saved velocity, written
 * back afterwards.
 */
using System.Numerics;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Enlarges the ball for a while, keeping its motion; then it reloads. Its own life cycle: no grade multiplier,
/// and a refusal tells nobody.
/// </summary>
public sealed class IncreaseBallSize<T> : Ability<T>, IReloadTimer
    where T : Character
{
    private State _state;
    private ActionInTime? _lastAIT;
    /// <summary>
    /// Holds the ball's velocity only across a change of scale; it is overwritten before each one.
    /// </summary>
    private Vector2 _savedVelocity;

    public IncreaseBallSize(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.IncreaseBallSize, owner, gameWorld, GameplayConfig.Ability.Type.Other)
    {
        Config = (IncreaseBallSizeConfig)config;
    }

    public enum State
    {
        Ready = 0,
        Charged = 1,
        Reloading = 2,
    }

    public IncreaseBallSizeConfig Config { get; }

    /// <summary>True while a timer of this ability is pending.</summary>
    public bool IsHaveAIT { get; private set; }

    public State GetState() => _state;

    public override IConfig GetConfig() => Config;

    public override void Activate()
    {
        Ball? ball = GameWorld.Ball;
        // A ball already scaled is refused, whoever scaled it, because ShrinkBall resets the scale
        // without knowing whose it was.
        if (_state != State.Ready || !BallPlay.IsUsable(ball) || ball!.IsProtected() || ball.IsScaleChanged())
        {
            return;
        }

        // Has to be read before SetScale, as RestoreVelocity writes this value back to the ball
        // afterwards.
        _savedVelocity = ball.LinearVelocity;
        ball.SetScale(Config.SizeScale);
        RestoreVelocity(ball);
        _lastAIT = Scheduler.AddPostUpdateInTime(Now + Config.ChargedTime, Deactivate, false);
        IsHaveAIT = true;
        ReportActivated();
        _state = State.Charged;
        LogState(" charged and activate!");
    }

    public override void Deactivate()
    {
        // A call outside Charged does nothing, so a repeated one cannot restart a running reload.
        if (_state != State.Charged)
        {
            return;
        }

        _lastAIT = Scheduler.AddPostUpdateInTime(Now + Config.ReloadingTime, Reload, false);
        IsHaveAIT = true;
        ShrinkBall();
        ReportDeactivated(Config.ReloadingTime);
        _state = State.Reloading;
        LogState(" reloading!");
    }

    /// <summary>Any state to a full reload from now; an enlarged ball shrinks back.</summary>
    public override void ForceDeactivate()
    {
        // Deactivate only acts in Charged, so the state is forced to it first, even from Ready.
        // The old timer must go before Deactivate overwrites the field: with a reload of 5000,
        // forced 3000 into an earlier one, a timer left running would make the ability ready after
        // 2000.
        _state = State.Charged;
        CancelPendingTimer();
        Deactivate();
    }

    public override void Reload()
    {
        ReportReloaded();
        _state = State.Ready;
        IsHaveAIT = false;
        _lastAIT = null;
        LogState(" ready!");
    }

    protected override void ResetState()
    {
        base.ResetState();
        _state = State.Ready;
        _lastAIT = null;
        _savedVelocity = Vector2.Zero;
        IsHaveAIT = false;
    }

    public override bool IsActive() => _state == State.Charged;

    public override bool IsReady() => _state == State.Ready;

    public void CancelPendingTimer()
    {
        if (IsHaveAIT)
        {
            CancelTimer(ref _lastAIT);
            IsHaveAIT = false;
        }
    }

    public override void Release()
    {
        CancelPendingTimer();
        // Only Charged leaves an enlarged ball behind, since Deactivate has already shrunk it by
        // the time of Reloading. The reported reload is 0 because the state goes straight to
        // Ready.
        if (_state == State.Charged)
        {
            ShrinkBall();
            ReportDeactivated(0);
        }

        _state = State.Ready;
        base.Release();
    }

    // Only an enlarged ball is rebuilt: a forced reload after every goal must not rebuild a ball of normal size.
    private void ShrinkBall()
    {
        Ball? ball = GameWorld.Ball;
        if (!BallPlay.IsUsable(ball) || !ball!.IsScaleChanged())
        {
            return;
        }

        _savedVelocity = ball.LinearVelocity;
        ball.ResetScale();
        RestoreVelocity(ball);
    }

    private void RestoreVelocity(Ball ball)
    {
        // The body is checked again because the scale change comes between the caller's check and
        // this write.
        if (ball.Body != null)
        {
            ball.LinearVelocity = _savedVelocity;
        }
    }
}
