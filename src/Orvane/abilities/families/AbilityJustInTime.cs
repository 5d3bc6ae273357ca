using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>An ability that acts once: active for the rest of the current step, then it reloads.</summary>
public abstract class AbilityJustInTime<T> : TimedAbility<T>
    where T : Character
{
    private readonly int _configReloadTime;
    private int _reloadTime;

    protected AbilityJustInTime(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, int reloadTime)
        : base(name, owner, gameWorld)
    {
        _configReloadTime = reloadTime;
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

    public State GetState() => (State)CurrentPhase;

    public override void Activate()
    {
        if (!MayActivate())
        {
            return;
        }

        Scheduler.AddPostUpdate(DeactivateAction);
        IsHaveAIT = false;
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
        ForceToActive();
        OnForceDeactivateAction();
        Deactivate();
    }

    protected override void ResetState()
    {
        base.ResetState();
        _reloadTime = _configReloadTime;
    }

    /// <summary>Replaces the stored reload time from now on (an ability whose reload depends on its target).</summary>
    protected void SetReloadTime(int reloadTime) => _reloadTime = reloadTime;

    protected abstract void OnActivateAction();

    protected abstract void OnForceDeactivateAction();
}
