using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>An ability that stays active for a fixed time, then reloads.</summary>
public abstract class AbilityWithActionTime<T> : TimedAbility<T>
    where T : Character
{
    private readonly int _activeTime;
    private readonly int _reloadingTime;
    private State _state;

    protected AbilityWithActionTime(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, int activeTime, int reloadingTime)
        : base(name, owner, gameWorld)
    {
        _activeTime = activeTime;
        _reloadingTime = reloadingTime;
    }

    public enum State
    {
        Ready = 0,
        Active = 1,
        Reloading = 2,
    }

    /// <summary>The reload after the multiplier, cut toward zero.</summary>
    public int ReloadingTime => Multiplied(_reloadingTime);

    /// <summary>The active time; the grade does not change it.</summary>
    public int ActiveTime => _activeTime;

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

        ScheduleTimer(ActiveTime, Deactivate);
        OnActivateAction();
        ReportActivated();
        _state = State.Active;
        LogState(" charged and activate!");
    }

    public override void Deactivate()
    {
        if (_state == State.Reloading)
        {
            return;
        }

        StartReload(ReloadingTime, OnDeactivateAction);
        _state = State.Reloading;
        LogState(" reloading!");
    }

    public override void ForceDeactivate()
    {
        _state = State.Active;
        CancelPendingTimer();
        Deactivate();
    }

    public override void Reload()
    {
        CompleteReload(OnReloadAction);
        _state = State.Ready;
    }

    public override bool IsActive() => _state == State.Active;

    public override bool IsReady() => _state == State.Ready;

    protected abstract void OnActivateAction();

    protected abstract void OnDeactivateAction();

    protected abstract void OnReloadAction();

    protected abstract bool IsCanActivate();
}
