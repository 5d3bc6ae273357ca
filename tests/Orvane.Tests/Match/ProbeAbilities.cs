/*
 * Supplies minimal subclasses of the ability base classes, so that a test can observe when the
 * base logic calls its hooks. The test creates a HookLog and hands it to a probe; each hook
 * appends a word to Calls, and IsCanActivate answers from Refuse. Timing comes in through the
 * constructors, not from a config, and ProbePassive is the one probe that records nothing.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Match;

/// <summary>A config that holds nothing.</summary>
internal sealed class EmptyAbilityConfig : IConfig
{
    public void LoadParams(Dictionary<string, string> args)
    {
    }
}

/// <summary>Records which hooks of a family ran, in order, and can be told to refuse activation.</summary>
internal sealed class HookLog
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Read again at each IsCanActivate call, so a test can switch it between two activations of
    /// the same probe.
    /// </summary>
    public bool Refuse { get; set; }
}

/// <summary>
/// Borrows the name Dash only because the base constructor needs an ability name; the hooks do
/// nothing but log. It writes no "force" entry, unlike ProbeJustInTime and ProbeSwitch.
/// </summary>
internal sealed class ProbeActionTime : AbilityWithActionTime<Character>
{
    private readonly HookLog _hooks;

    public ProbeActionTime(Character owner, GameWorld world, int activeTime, int reloadingTime, HookLog hooks)
        : base(Names.Dash, owner, world, activeTime, reloadingTime)
    {
        // The base constructor has finished before this line, so a hook called from within it
        // would meet a null log.
        _hooks = hooks;
    }

    /// <summary>
    /// A new empty config per call is enough, as nothing is stored in it and the two times went to
    /// the base constructor.
    /// </summary>
    public override IConfig GetConfig() => new EmptyAbilityConfig();

    protected override void OnActivateAction() => _hooks.Calls.Add("activate");

    protected override void OnDeactivateAction() => _hooks.Calls.Add("deactivate");

    protected override void OnReloadAction() => _hooks.Calls.Add("reload");

    protected override bool IsCanActivate() => !_hooks.Refuse;
}

/// <summary>
/// Takes a reload time but no active time, in contrast to ProbeActionTime.
/// </summary>
internal sealed class ProbeJustInTime : AbilityJustInTime<Character>
{
    private readonly HookLog _hooks;

    public ProbeJustInTime(Character owner, GameWorld world, int reloadTime, HookLog hooks)
        : base(Names.Punch, owner, world, reloadTime)
    {
        _hooks = hooks;
    }

    public override IConfig GetConfig() => new EmptyAbilityConfig();

    protected override void OnActivateAction() => _hooks.Calls.Add("activate");

    protected override void OnDeactivateAction() => _hooks.Calls.Add("deactivate");

    /// <summary>
    /// Logged under its own word, so the order of Calls shows whether an ability ended normally or
    /// was forced to.
    /// </summary>
    protected override void OnForceDeactivateAction() => _hooks.Calls.Add("force");

    protected override void OnReloadAction() => _hooks.Calls.Add("reload");

    protected override bool IsCanActivate() => !_hooks.Refuse;
}

/// <summary>
/// Has only a reload time as well; its end has to be requested, which then appears as "deactivate".
/// </summary>
internal sealed class ProbeManual : AbilityWithManualDeactivation<Character>
{
    private readonly HookLog _hooks;

    public ProbeManual(Character owner, GameWorld world, int reloadTime, HookLog hooks)
        : base(Names.Fallout, owner, world, reloadTime)
    {
        _hooks = hooks;
    }

    public override IConfig GetConfig() => new EmptyAbilityConfig();

    protected override void OnActivateAction() => _hooks.Calls.Add("activate");

    protected override void OnDeactivateAction() => _hooks.Calls.Add("deactivate");

    protected override void OnReloadAction() => _hooks.Calls.Add("reload");

    protected override bool IsCanActivate() => !_hooks.Refuse;
}

/// <summary>A switch ability whose primary action switches it to secondary.</summary>
internal sealed class ProbeSwitch : SwitchLogicAbility<Character>
{
    private readonly HookLog _hooks;

    public ProbeSwitch(Character owner, GameWorld world, int primary, int secondary, HookLog hooks)
        : base(Names.PortableTeleportPoint, owner, world, primary, secondary)
    {
        _hooks = hooks;
    }

    public override IConfig GetConfig() => new EmptyAbilityConfig();

    protected override void OnActivateInPrimaryAction()
    {
        _hooks.Calls.Add("primary");
        // Switches after logging, so the entry names the state in which the activation ran and the
        // next activation takes the secondary path.
        SetSecondaryActionState();
    }

    protected override void OnActivateInSecondaryAction()
    {
        _hooks.Calls.Add("secondary");
        // Returns to the primary state, which lets a test run the cycle more than once.
        SetPrimaryActionState();
    }

    protected override void OnDeactivateAction() => _hooks.Calls.Add("deactivate");

    protected override void OnForceDeactivateAction() => _hooks.Calls.Add("force");

    protected override void OnReloadAction() => _hooks.Calls.Add("reload");

    protected override bool IsCanActivate() => !_hooks.Refuse;
}

/// <summary>
/// Passes its config to the base constructor where the other probes override GetConfig. Its hooks
/// are empty, so a test can only judge it by the ability's state.
/// </summary>
internal sealed class ProbePassive : PassiveAbility<Character>
{
    public ProbePassive(Character owner, GameWorld world)
        : base(Names.AdditionalJumps, owner, world, new EmptyAbilityConfig())
    {
    }

    protected override void OnActivateAction()
    {
    }

    protected override void OnDeactivateAction()
    {
    }

    protected override void OnReloadAction()
    {
    }
}
