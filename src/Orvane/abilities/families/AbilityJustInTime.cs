using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>An ability that acts once: active for the rest of the current step, then it reloads.</summary>
public abstract class AbilityJustInTime<T> : TimedAbility<T>
    where T : Character
{
    private int _reloadTime;
    private State _state;

    protected AbilityJustInTime(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, int reloadTime)
        : base(name, owner, gameWorld)
    {
        _reloadTime = reloadTime;
    }

    public enum State
    {
        Ready = 0,
        Activate = 1,
        Reloading = 2,
    }

    /// <summary>The reload after the multiplier, cut toward zero.</summary>
    public int ReloadTime => Multiplied(_reloadTime);

    public State GetState() => _state;

    public override void Activate()
    {
        if (_state != State.Ready)
        {
            return;
        }

        if (!IsCanActivate())
        {
            ReportNotActivated();
            return;
        }

        Scheduler.AddPostUpdate(Deactivate);
        IsHaveAIT = false;
        OnActivateAction();
        ReportActivated();
        _state = State.Activate;
        LogState(" activate!");
    }

    public override void Deactivate()
    {
        if (_state != State.Activate)
        {
            return;
        }

        StartReload(ReloadTime, OnDeactivateAction);
        _state = State.Reloading;
        LogState(" reloading!");
    }

    public override void ForceDeactivate()
    {
        _state = State.Activate;
        CancelPendingTimer();
        OnForceDeactivateAction();
        Deactivate();
    }

    public override void Reload()
    {
        CompleteReload(OnReloadAction);
        _state = State.Ready;
    }

    public override bool IsActive() => _state == State.Activate;

    public override bool IsReady() => _state == State.Ready;

    /// <summary>Replaces the stored reload time from now on (an ability whose reload depends on its target).</summary>
    protected void SetReloadTime(int reloadTime) => _reloadTime = reloadTime;

    protected abstract void OnActivateAction();

    protected abstract void OnDeactivateAction();

    protected abstract void OnForceDeactivateAction();

    protected abstract void OnReloadAction();

    protected abstract bool IsCanActivate();
}
