using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// What the timed families share: the Ready, Active, Reloading life cycle, the grade's reload multiplier, and the
/// one pending timer (a deactivation or a reload) on the world's scheduler, kept so a forced end or an immediate
/// reload can cancel it. Each family decides when it deactivates and how long it reloads.
/// </summary>
public abstract class TimedAbility<T> : Ability<T>, IReloadTimeMultiplier, IReloadTimer
    where T : Character
{
    private float _reloadTimeMultiplier = 1f;
    private ActionInTime? _lastAIT;

    // The delegates and timed actions of the recurring timers, made once: an ability deactivates and reloads
    // over and over in a match.
    private Action? _deactivateAction;
    private Action? _reloadAction;
    private ActionInTime? _keptReloadTimer;
    private ActionInTime? _keptOtherTimer;

    protected TimedAbility(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld)
        : base(name, owner, gameWorld, GameplayConfig.Ability.Type.Other)
    {
    }

    /// <summary>The shared states; each family names them in its own enumeration with the same values.</summary>
    protected enum Phase
    {
        Ready = 0,
        Active = 1,
        Reloading = 2,
    }

    /// <summary>True while a timer of this ability is pending.</summary>
    public bool IsHaveAIT { get; protected set; }

    protected Phase CurrentPhase { get; set; }

    public void SetMultiplier(float multiplier) => _reloadTimeMultiplier = multiplier;

    public float GetMultiplier() => _reloadTimeMultiplier;

    public void CancelPendingTimer()
    {
        if (IsHaveAIT)
        {
            CancelTimer(ref _lastAIT);
            IsHaveAIT = false;
        }
    }

    /// <summary>The reload is done: hook, event, ready.</summary>
    public override void Reload()
    {
        OnReloadAction();
        ReportReloaded();
        CurrentPhase = Phase.Ready;
        IsHaveAIT = false;
        _lastAIT = null;
        LogState(" ready!");
    }

    /// <summary>Ends the ability for good: an active one runs its deactivation (reported with no reload), nothing stays pending.</summary>
    public override void Release()
    {
        CancelPendingTimer();
        if (CurrentPhase == Phase.Active)
        {
            OnDeactivateAction();
            ReportDeactivated(0);
        }

        OnRelease();
        base.Release();
        CurrentPhase = Phase.Ready;
    }

    public override bool IsActive() => CurrentPhase == Phase.Active;

    public override bool IsReady() => CurrentPhase == Phase.Ready;

    // The delegates and the kept timed actions stay: they are the ability's own and pending nowhere once its match is over.
    protected override void ResetState()
    {
        base.ResetState();
        _reloadTimeMultiplier = 1f;
        _lastAIT = null;
        IsHaveAIT = false;
        CurrentPhase = Phase.Ready;
    }

    /// <summary>A stored time after the multiplier, cut toward zero.</summary>
    protected int Multiplied(int timeMs) => (int)(_reloadTimeMultiplier * timeMs);

    /// <summary><see cref="Ability{T}.Deactivate"/> as one delegate kept for the ability's life.</summary>
    protected Action DeactivateAction => _deactivateAction ??= Deactivate;

    /// <summary>
    /// Runs <paramref name="action"/> <paramref name="delayMs"/> from now, as the pending timer. The reload's timer and
    /// the last other one are queued again when they come round, not made anew.
    /// </summary>
    protected void ScheduleTimer(int delayMs, Action action)
    {
        if (ReferenceEquals(action, _reloadAction))
        {
            _lastAIT = _keptReloadTimer = Scheduler.AddPostUpdateInTime(Now + delayMs, action, false, _keptReloadTimer);
        }
        else
        {
            _lastAIT = _keptOtherTimer = Scheduler.AddPostUpdateInTime(Now + delayMs, action, false, _keptOtherTimer);
        }

        IsHaveAIT = true;
    }

    /// <summary>
    /// Whether an activation may go on: only when ready, silently otherwise; a refusal of the ability itself is
    /// told to the owner's player.
    /// </summary>
    protected bool MayActivate()
    {
        if (CurrentPhase != Phase.Ready)
        {
            return false;
        }

        if (!IsCanActivate())
        {
            ReportNotActivated();
            return false;
        }

        return true;
    }

    /// <summary>The activation went through: event, active state, log.</summary>
    protected void CompleteActivation(string logText)
    {
        ReportActivated();
        CurrentPhase = Phase.Active;
        LogState(logText);
    }

    /// <summary>The ability ended: reload timer, hook, event, reloading state.</summary>
    protected void StartReload(int reloadTimeMs)
    {
        ScheduleTimer(reloadTimeMs, _reloadAction ??= Reload);
        OnDeactivateAction();
        ReportDeactivated(reloadTimeMs);
        CurrentPhase = Phase.Reloading;
        LogState(" reloading!");
    }

    /// <summary>Moves any state back to active and drops the pending timer, so the deactivation that follows starts a full reload.</summary>
    protected void ForceToActive()
    {
        CurrentPhase = Phase.Active;
        CancelPendingTimer();
    }

    /// <summary>What an ended ability undoes beyond its deactivation: what outlives an activation, work it scheduled.</summary>
    protected virtual void OnRelease()
    {
    }

    protected abstract void OnDeactivateAction();

    protected abstract void OnReloadAction();

    protected abstract bool IsCanActivate();
}
