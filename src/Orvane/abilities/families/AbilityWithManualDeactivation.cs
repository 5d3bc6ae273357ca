using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>An ability that stays active until its own code deactivates it, then reloads.</summary>
public abstract class AbilityWithManualDeactivation<T> : TimedAbility<T>
    where T : Character
{
    private readonly int _reloadTime;
    private State _state;

    protected AbilityWithManualDeactivation(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, int reloadTime)
        : base(name, owner, gameWorld)
    {
        _reloadTime = reloadTime;
    }

    public enum State
    {
        Ready = 0,
        Active = 1,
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

        IsHaveAIT = false;
        OnActivateAction();
        ReportActivated();
        _state = State.Active;
        LogState(" activate!");
    }

    public override void Deactivate()
    {
        if (_state != State.Active)
        {
            return;
        }

        StartReload(ReloadTime, OnDeactivateAction);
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
