using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// What the timed families share: the grade's reload multiplier and the one pending timer (a deactivation or a
/// reload) on the world's scheduler, kept so a forced end or an immediate reload can cancel it.
/// </summary>
public abstract class TimedAbility<T> : Ability<T>, IReloadTimeMultiplier, IReloadTimer
    where T : Character
{
    private float _reloadTimeMultiplier = 1f;
    private ActionInTime? _lastAIT;

    protected TimedAbility(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld)
        : base(name, owner, gameWorld, GameplayConfig.Ability.Type.Other)
    {
    }

    /// <summary>True while a timer of this ability is pending.</summary>
    public bool IsHaveAIT { get; protected set; }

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

    /// <summary>A stored time after the multiplier, cut toward zero.</summary>
    protected int Multiplied(int timeMs) => (int)(_reloadTimeMultiplier * timeMs);

    /// <summary>Runs <paramref name="action"/> <paramref name="delayMs"/> from now, as the pending timer.</summary>
    protected void ScheduleTimer(int delayMs, Action action)
    {
        _lastAIT = Scheduler.AddPostUpdateInTime(Now + delayMs, action, false);
        IsHaveAIT = true;
    }

    /// <summary>The reload timer is done: hook, event and log; the caller sets its own ready state.</summary>
    protected void CompleteReload(Action onReloadAction)
    {
        onReloadAction();
        ReportReloaded();
        IsHaveAIT = false;
        _lastAIT = null;
        LogState(" ready!");
    }

    /// <summary>The ability ended: reload timer, hook, event; the caller sets its reloading state and logs.</summary>
    protected void StartReload(int reloadTimeMs, Action onDeactivateAction)
    {
        ScheduleTimer(reloadTimeMs, Reload);
        onDeactivateAction();
        ReportDeactivated(reloadTimeMs);
    }
}
