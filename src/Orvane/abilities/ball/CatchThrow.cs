using System.Numerics;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// Catches the ball (it leaves the world while held; the carrier grows and slows down and grows heavier step by
/// step) and throws it on the next press once the catch cool-down is over. Its own life cycle: no grade
/// multiplier, and a refusal tells nobody.
/// </summary>
public sealed class CatchThrow<T> : Ability<T>, IReloadTimer
    where T : Character
{
    // The floor of the carrier's mass under the debuff, as a share of its mass at the catch.
    private const float MIN_MASS_SHARE = 0.01f;

    private State _state = State.Ready;
    private ActionInTime? _lastAIT;
    private ActionInTime? _debuffAIT;
    private ActionInTime? _ownerUnfreezeAIT;
    private int _debuffCounter;
    private float _speedAtCatch;
    private float _massAtCatch;
    private bool _isDebuffing;
    private float _ballRadius;

    public CatchThrow(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.CatchThrow, owner, gameWorld, GameplayConfig.Ability.Type.Other)
    {
        Config = (CatchThrowConfig)config;
        DebuffCallsPerTimes = Config.DebuffCount * Config.DebuffTimeInterval / 1000f;
    }

    public enum State
    {
        Ready = 0,
        Reloading = 1,
        Catched = 2,
        Throwed = 3,
    }

    public CatchThrowConfig Config { get; }

    /// <summary>Catched while the owner holds the ball, else Throwed.</summary>
    public State LastState { get; private set; } = State.Throwed;

    /// <summary>The debuff's span in seconds: steps times interval.</summary>
    public float DebuffCallsPerTimes { get; }

    /// <summary>Debuff steps run since the catch.</summary>
    public int DebuffCounter => _debuffCounter;

    public State GetState() => _state;

    public override IConfig GetConfig() => Config;

    /// <summary>Catches a free ball, or throws the held one; only when ready, and never told to the player when refused.</summary>
    public override void Activate()
    {
        if (_state != State.Ready)
        {
            return;
        }

        if (LastState == State.Catched)
        {
            Deactivate();
        }
        else
        {
            Catch(GameWorld.Ball);
        }
    }

    /// <summary>The throw: where the world asked for one, else just in front of the owner.</summary>
    public override void Deactivate() =>
        Throw(GameWorld.BallRespawnPos != Vector2.Zero ? GameWorld.BallRespawnPos : ThrowPosition());

    /// <summary>Drops a held ball (a stun, a goal, a freeze); a free ball leaves the ability as it is.</summary>
    public override void ForceDeactivate()
    {
        if (LastState != State.Catched)
        {
            return;
        }

        CancelTimer(ref _lastAIT);
        Deactivate();
    }

    public override void Reload()
    {
        ReportReloaded();
        _state = State.Ready;
        _lastAIT = null;
    }

    protected override void ResetState()
    {
        base.ResetState();
        _state = State.Ready;
        _lastAIT = null;
        _debuffAIT = null;
        _ownerUnfreezeAIT = null;
        _debuffCounter = 0;
        _speedAtCatch = 0f;
        _massAtCatch = 0f;
        _isDebuffing = false;
        _ballRadius = 0f;
        LastState = State.Throwed;
    }

    public override bool IsActive() => LastState == State.Catched;

    public override bool IsReady() => _state == State.Ready;

    /// <summary>Withdraws the pending reload, whether it follows a catch or a throw.</summary>
    public void CancelPendingTimer() => Withdraw(ref _lastAIT);

    /// <summary>
    /// A held ball comes back into the world (unless the world already places it), a frozen owner thaws, and no
    /// timer stays pending.
    /// </summary>
    public override void Release()
    {
        if (LastState == State.Catched)
        {
            if (GameWorld.BallRespawnPos == Vector2.Zero && Owner.Body != null)
            {
                GameWorld.BallRespawnPos = ThrowPosition();
                Scheduler.AddPostUpdate(GameWorld.CreateBall);
                Scheduler.AddPostUpdate(SetOwnerAsNormal);
                ReportDeactivated(0);
            }

            LastState = State.Throwed;
        }

        if (_ownerUnfreezeAIT != null && Scheduler.IsPending(_ownerUnfreezeAIT))
        {
            UnfreezeOwner();
        }

        Withdraw(ref _lastAIT);
        Withdraw(ref _ownerUnfreezeAIT);
        CancelTimer(ref _debuffAIT);
        _debuffCounter = 0;
        _isDebuffing = false;
        _state = State.Ready;
        base.Release();
    }

    private void Catch(Ball? ball)
    {
        if (ball?.Body == null)
        {
            Log.Info($"{LogPrefix}Can't catch ball! Ball not found. Owner object id: {Owner.ObjectId}");
            return;
        }

        if (BallPlay.CategoryOf(ball) == CollisionCategory.Inactive || ball.IsProtected())
        {
            Log.Info($"{LogPrefix}Can't catch ball! Ball is inactive or marked. Owner object id: {Owner.ObjectId}");
            return;
        }

        if (ball.IsScaleChanged() || ball.HideController.IsHiding()
            || Owner.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.Fallout) || _state != State.Ready)
        {
            return;
        }

        float distanceSquared = BallPlay.DistanceSquared(Owner, ball);
        if (distanceSquared > Config.AllowedDistanceSquared)
        {
            Log.Info($"{LogPrefix}{Name}: Target too far! Current distance: {distanceSquared}, max allowed distance: {Config.AllowedDistance}");
            return;
        }

        ReportActivated();
        GameWorld.SetLastCharacterWithBall(Owner);
        ball.SetProtect();
        _ballRadius = ball.Config.Radius;
        Scheduler.AddPostUpdate(GameWorld.RemoveBall);
        GameWorld.SpawnManager.RemoveObject(ball.ObjectId);
        Room.OnObjectDestroy(ball.ObjectId, (byte)GameplayConfig.Map.ObjectsCode.Ball);
        Scheduler.AddPostUpdate(MakeOwnerBigger);

        // The catch is not yet counted, so freezing the owner does not make it drop the ball it is catching.
        if (ball.IsFreezed())
        {
            int freezeTime = ball.GetLastFreezedTime();
            ball.UnFreeze();
            Owner.Freeze(freezeTime);
            _ownerUnfreezeAIT = ScheduleOwn(freezeTime, UnfreezeOwner, true);
        }

        _state = State.Reloading;
        LastState = State.Catched;
        StartDebuff();
        ReportDeactivated(Config.ReloadingTimeAfterCatch);
        _lastAIT = Scheduler.AddPostUpdateInTime(Now + Config.ReloadingTimeAfterCatch, Reload, false);
        Log.Info($"{LogPrefix}{Name}: Target catched!");
    }

    /// <summary>Places the ball back in the world at <paramref name="position"/>, unless the owner does not hold it or is mid-smash.</summary>
    private void Throw(Vector2 position)
    {
        if (LastState != State.Catched)
        {
            Log.Info($"{LogPrefix}Can't throw ball, is not contain in owner. Owner id: {Owner.ObjectId}");
            return;
        }

        if (Owner.GetAbilitys().IsAbilityActive(GameplayConfig.Ability.Names.Fallout))
        {
            return;
        }

        GameWorld.BallRespawnPos = position;
        Scheduler.AddPostUpdate(GameWorld.CreateBall);
        Scheduler.AddPostUpdate(SetOwnerAsNormal);
        ReportDeactivated(Config.ReloadingTime);
        _state = State.Reloading;
        LastState = State.Throwed;
        Debuff();
        _lastAIT = ScheduleOwn(Config.ReloadingTime, Reload, true);
        Log.Info($"{LogPrefix}{Name}: Target now free!");
    }

    /// <summary>Beside the owner on its facing side, the ball's bottom level with the owner's; short of a wall in the way.</summary>
    private Vector2 ThrowPosition()
    {
        float r = Owner.Config.Radius * Owner.GetCurrentScale();
        float side = Owner.Movable.IsFacingRight() ? 1f : -1f;
        Vector2 position = Owner.Position;
        return GameWorld.ClearBallSpot(position, new Vector2(position.X + (side * (r + _ballRadius)), position.Y + (_ballRadius - r)));
    }

    // Both factors must differ from 1 for a debuff to run at all.
    private void StartDebuff()
    {
        if (Config.DebuffSpeedKf == 1f || Config.DebuffMassKf == 1f)
        {
            return;
        }

        _speedAtCatch = Owner.Movable.GetSpeedModifier();
        _massAtCatch = Owner.Mass;
        _debuffCounter = 0;
        _isDebuffing = true;
        Scheduler.AddPostUpdate(Debuff);
    }

    /// <summary>
    /// One debuff step of DebuffCount + 1: the speed modifier and the mass move a share of the way from their values
    /// at the catch to the configured factors of them, so the last step lands on the factors exactly; the speed never
    /// drops below zero and the mass stays above zero.
    /// </summary>
    private void Debuff()
    {
        if (_isDebuffing && Owner.Body != null && LastState != State.Throwed && _debuffCounter <= Config.DebuffCount)
        {
            float share = (_debuffCounter + 1f) / (Config.DebuffCount + 1f);
            float speed = _speedAtCatch + (((_speedAtCatch * Config.DebuffSpeedKf) - _speedAtCatch) * share);
            float mass = _massAtCatch + (((_massAtCatch * Config.DebuffMassKf) - _massAtCatch) * share);
            Owner.Movable.SetSpeedModifier(MathF.Max(0f, speed));
            Owner.Body.Mass = MathF.Max(_massAtCatch * MIN_MASS_SHARE, mass);
            _debuffAIT = Scheduler.AddPostUpdateInTime(Now + Config.DebuffTimeInterval, Debuff, false);
            _debuffCounter++;
            Log.Info($"{LogPrefix}Debuff: {_debuffCounter}");
            return;
        }

        if (!_isDebuffing)
        {
            return;
        }

        if (_debuffAIT != null && Scheduler.IsPending(_debuffAIT))
        {
            CancelTimer(ref _debuffAIT);
        }

        _debuffAIT = null;
        _debuffCounter = 0;
        _isDebuffing = false;
        Log.Info($"{LogPrefix}{Name}: Debuff action removed cancelled!");
    }

    private void MakeOwnerBigger()
    {
        if (Owner.Body != null && LastState == State.Catched)
        {
            Owner.SetScale(Config.CharacterScaleWithBall);
        }
    }

    // Rebuilding at the initial scale restores the normal mass and speed modifier.
    private void SetOwnerAsNormal()
    {
        if (Owner.Body != null)
        {
            Owner.ResetScale();
        }
    }

    private void UnfreezeOwner()
    {
        _ownerUnfreezeAIT = null;
        if (Owner.IsFreezed())
        {
            Owner.UnFreeze();
        }
    }
}
