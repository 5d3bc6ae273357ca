using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>An ability that stays active for a fixed time, then reloads.</summary>
public abstract class AbilityWithActionTime<T> : TimedAbility<T>
    where T : Character
{
    private readonly int _activeTime;
    private readonly int _reloadingTime;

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

    public State GetState() => (State)CurrentPhase;

    public override void Activate()
    {
        if (!MayActivate())
        {
            return;
        }

        ScheduleTimer(ActiveTime, DeactivateAction);
        OnActivateAction();
        CompleteActivation(" charged and activate!");
    }

    /// <summary>Accepted while ready or active: only a reloading ability refuses.</summary>
    public override void Deactivate()
    {
        if (CurrentPhase != Phase.Reloading)
        {
            StartReload(ReloadingTime);
        }
    }

    public override void ForceDeactivate()
    {
        ForceToActive();
        Deactivate();
    }

    protected abstract void OnActivateAction();
}
