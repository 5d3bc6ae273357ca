/*
 * Runs one of two activation hooks, chosen by the stored action state, and queues its own
 * deactivation for after the step. The hooks or a caller switch that state through the two
 * setters; nothing here toggles it by itself. Deactivate reads it again to pick the reload time,
 * then hands over to the base's StartReload.
 */
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// A one-shot ability with two actions, primary and secondary; its hooks switch between them, and the reload
/// time is that of the action state at deactivation, which runs after the step and so sees a switch.
/// </summary>
public abstract class SwitchLogicAbility<T> : TimedAbility<T>
    where T : Character
{
    private readonly int _reloadTimePrimary;
    private readonly int _reloadTimeSecondary;
    private ActionState _actionState = ActionState.Primary;

    protected SwitchLogicAbility(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, int reloadTimePrimary, int reloadTimeSecondary)
        : base(name, owner, gameWorld)
    {
        _reloadTimePrimary = reloadTimePrimary;
        _reloadTimeSecondary = reloadTimeSecondary;
    }

    public enum State
    {
        Ready = 0,
        Activate = 1,
        Reloading = 2,
    }

    public enum ActionState
    {
        Primary = 0,
        Secondary = 1,
    }

    public int ReloadTimePrimary => Multiplied(_reloadTimePrimary);

    public int ReloadTimeSecondary => Multiplied(_reloadTimeSecondary);

    public State GetState() => (State)CurrentPhase;

    public ActionState GetActionState() => _actionState;

    protected override void ResetState()
    {
        base.ResetState();
        _actionState = ActionState.Primary;
    }

    public void SetPrimaryActionState() => _actionState = ActionState.Primary;

    public void SetSecondaryActionState() => _actionState = ActionState.Secondary;

    public override void Activate()
    {
        if (!MayActivate())
        {
            return;
        }

        // The queued call needs the Active phase, which CompleteActivation sets further down,
        // before post-update work runs.
        Scheduler.AddPostUpdate(DeactivateAction);
        IsHaveAIT = false;
        // Kept before the hook runs, because the hook may switch the state; the log then names the
        // action that was performed.
        ActionState actionState = _actionState;
        if (actionState == ActionState.Primary)
        {
            OnActivateInPrimaryAction();
        }
        else
        {
            OnActivateInSecondaryAction();
        }

        // The text is made only for a line that is written.
        CompleteActivation(Log.InfoLinesOn ? " activate in action state " + actionState + "!" : string.Empty);
    }

    public override void Deactivate()
    {
        // Also stops the queued call when a forced deactivation in the same step has already begun
        // the reload.
        if (CurrentPhase != Phase.Active)
        {
            return;
        }

        ActionState actionState = _actionState;
        // With times 1000 and 3000 and multiplier 0.5, a primary action that switched to secondary
        // reloads for 1500, not 500.
        int reloadTime = actionState == ActionState.Secondary ? ReloadTimeSecondary : ReloadTimePrimary;
        Log.Info($"{LogPrefix}{Name} deactivate in action state {actionState}!");
        StartReload(reloadTime);
    }

    public override void ForceDeactivate()
    {
        ForceToActive();
        // Runs before Deactivate, so a switch made directly in this hook changes the reload time.
        OnForceDeactivateAction();
        Deactivate();
    }

    protected abstract void OnActivateInPrimaryAction();

    protected abstract void OnActivateInSecondaryAction();

    protected abstract void OnForceDeactivateAction();
}
