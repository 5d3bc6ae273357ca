/*
 * Gives an ability an active phase with no time limit: Activate schedules no timer, so the phase
 * lasts until Deactivate, ForceDeactivate or Release is called. The reload is timed, through the
 * base's StartReload, and its timer brings the ability back to ready.
 */
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>An ability that stays active until its own code deactivates it, then reloads.</summary>
public abstract class AbilityWithManualDeactivation<T> : TimedAbility<T>
    where T : Character
{
    private readonly int _reloadTime;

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

    public State GetState() => (State)CurrentPhase;

    public override void Activate()
    {
        if (!MayActivate())
        {
            return;
        }

        IsHaveAIT = false;
        // The phase is still Ready here, so a Deactivate call made inside this hook does nothing.
        OnActivateAction();
        CompleteActivation(" activate!");
    }

    public override void Deactivate()
    {
        if (CurrentPhase == Phase.Active)
        {
            StartReload(ReloadTime);
        }
    }

    public override void ForceDeactivate()
    {
        // Lets Deactivate pass its guard from any phase.
        ForceToActive();
        Deactivate();
    }

    protected abstract void OnActivateAction();
}
