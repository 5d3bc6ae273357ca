using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// An ability without a button: active from its creation until the first forced deactivation (after the first
/// goal), for good. It is never "ready": nothing may activate it from input.
/// </summary>
public abstract class PassiveAbility<T> : Ability<T>
    where T : Character
{
    private readonly IConfig _config;
    private State _state;

    protected PassiveAbility(GameplayConfig.Ability.Names name, T owner, GameWorld gameWorld, IConfig config)
        : base(name, owner, gameWorld, GameplayConfig.Ability.Type.Passive)
    {
        _config = config;
        Activate();
    }

    public enum State
    {
        NotActive = 0,
        Active = 1,
    }

    public State GetState() => _state;

    public override IConfig GetConfig() => _config;

    public override void Activate()
    {
        if (_state != State.NotActive)
        {
            return;
        }

        OnActivateAction();

        // Made with its character, before the character has its id and its spawn: the room hears of it after the step.
        if (Owner.IsHaveId)
        {
            ReportActivated();
        }
        else
        {
            Scheduler.AddPostUpdate(ReportActivated);
        }

        _state = State.Active;
        LogState(" activate!");
    }

    public override void Deactivate()
    {
        if (_state != State.Active)
        {
            return;
        }

        OnDeactivateAction();
        ReportDeactivated(0);
        _state = State.NotActive;
        LogState(" deactivated!");
    }

    public override void ForceDeactivate()
    {
        _state = State.Active;
        Deactivate();
    }

    public override void Reload()
    {
        OnReloadAction();
        ReportReloaded();
        LogState(" ready!");
    }

    public override void Release()
    {
        Deactivate();
        base.Release();
    }

    protected override void ResetState()
    {
        base.ResetState();
        _state = State.NotActive;
    }

    // As the constructor does: active from the start.
    protected override void OnTakenUp() => Activate();

    public override bool IsActive() => _state == State.Active;

    // A passive ability has no ready state; answering false keeps bots and input from activating it.
    public override bool IsReady() => false;

    protected abstract void OnActivateAction();

    protected abstract void OnDeactivateAction();

    protected abstract void OnReloadAction();
}
