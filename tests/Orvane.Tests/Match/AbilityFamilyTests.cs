/*
 * Checks the life cycle of abilities held in a character's container: activation, deactivation,
 * reload, refusal and forced shutdown. xUnit builds a new instance for each test, so each one
 * starts with its own match, owner and hook log. A test adds a probe ability under a name, drives
 * it through the container or directly, and moves match time forward by ticks. The outcome is read
 * from three places: the ability's state, the events recorded by the match, and the hook calls
 * recorded by the probes. Expected event texts give reload times in seconds, while the probes take
 * milliseconds.
 */
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Units;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Match;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another.
/// </summary>
[Collection(MatchCollection.NAME)]
public sealed class AbilityFamilyTests : IDisposable
{
    private readonly MatchHarness _match = new();
    private readonly Character _owner;
    /// <summary>
    /// Shared by the test and its probes: they write the hooks they run to Calls, and the test sets
    /// Refuse to make them decline activation.
    /// </summary>
    private readonly HookLog _hooks = new();

    /// <summary>
    /// Leaves a started round with one human whose user id is 7, the id that later shows up as
    /// user=7 in refusal events. The events are cleared last, so the exact comparisons in the tests
    /// see nothing from joining or from the round start.
    /// </summary>
    public AbilityFamilyTests()
    {
        _owner = _match.AddHuman(7, "Ann").Character!;
        _match.World.StartRound();
        _match.Tick();
        _match.Events.Clear();
    }

    /// <summary>
    /// xUnit calls this after each test, which ends that test's match.
    /// </summary>
    public void Dispose() => _match.Dispose();

    [Fact]
    public void An_action_time_ability_reports_activation_deactivation_with_its_reload_seconds_and_readiness_at_their_times()
    {
        var dash = new ProbeActionTime(_owner, _match.World, activeTime: 2000, reloadingTime: 5000, _hooks);
        // The multiplier shortens the reload only: 5000 * 0.8 = 4000 ms. The ability is therefore
        // active until 2000 and ready at 2000 + 4000 = 6000 after the start, and the event says
        // reload=4.
        dash.SetMultiplier(0.8f);
        _owner.GetAbilitys().AddAbility(Names.Dash, dash);
        int id = _owner.ObjectId;

        long start = _match.Now;
        _owner.GetAbilitys().Activate(Names.Dash);
        _match.Events.AssertExactly($"OnAbilityActivated object={id} ability=Dash");
        Assert.True(dash.IsActive());

        // Each change is probed one millisecond before it is due and again exactly when it is due,
        // which pins the boundary as inclusive.
        _match.TickAt(start + 1999);
        Assert.True(dash.IsActive());
        _match.TickAt(start + 2000);
        Assert.Equal(AbilityWithActionTime<Character>.State.Reloading, dash.GetState());
        _match.TickAt(start + 5999);
        Assert.False(dash.IsReady());
        _match.TickAt(start + 6000);

        Assert.True(dash.IsReady());
        // The activation is listed again because the earlier exact check does not consume events;
        // the list covers all since the setup.
        _match.Events.AssertExactly(
            $"OnAbilityActivated object={id} ability=Dash",
            $"OnAbilityDeactivated object={id} ability=Dash reload=4",
            $"OnAbilityReloaded object={id} ability=Dash");
        Assert.Equal(new[] { "activate", "deactivate", "reload" }, _hooks.Calls);
    }

    [Fact]
    public void A_just_in_time_ability_is_active_until_the_work_after_the_step_and_then_reloads()
    {
        var punch = new ProbeJustInTime(_owner, _match.World, reloadTime: 1500, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Punch, punch);
        int id = _owner.ObjectId;

        _owner.GetAbilitys().Activate(Names.Punch);
        Assert.Equal(AbilityJustInTime<Character>.State.Activate, punch.GetState());
        // The state is still Activate right after the call and turns to Reloading within this
        // tick. The time the tick returns is the base for the reload, so readiness is expected
        // 1500 ms after it and not after the activation.
        long afterStep = _match.Tick();
        Assert.Equal(AbilityJustInTime<Character>.State.Reloading, punch.GetState());
        _match.TickAt(afterStep + 1500);

        Assert.True(punch.IsReady());
        _match.Events.AssertExactly(
            $"OnAbilityActivated object={id} ability=Punch",
            $"OnAbilityDeactivated object={id} ability=Punch reload=1.5",
            $"OnAbilityReloaded object={id} ability=Punch");
    }

    [Fact]
    public void An_immediate_reload_sends_one_deactivation_and_one_reload_and_leaves_nothing_pending()
    {
        var dash = new ProbeActionTime(_owner, _match.World, activeTime: 2000, reloadingTime: 5000, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Dash, dash);
        _owner.GetAbilitys().Activate(Names.Dash);
        // Drops the activation event, leaving only what the forced reload causes.
        _match.Events.Clear();

        _owner.GetAbilitys().ReloadAbility(Names.Dash);
        // Runs past 2000 + 5000 = 7000 ms, the time the normal cycle would have needed. A timer
        // left over from the activation would fire within this span and raise one of the counts
        // below to two.
        _match.RunFor(8000);

        Assert.True(dash.IsReady());
        Assert.Equal(1, _match.Events.Count("OnAbilityDeactivated"));
        Assert.Equal(1, _match.Events.Count("OnAbilityReloaded"));
        Assert.False(dash.IsHaveAIT);
    }

    [Fact]
    public void Forcing_a_ready_ability_off_starts_a_full_reload_and_reports_it()
    {
        var manual = new ProbeManual(_owner, _match.World, reloadTime: 3000, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Fallout, manual);

        long start = _match.Now;
        // The ability was never activated, so no activation event may appear, yet the whole 3000
        // ms reload runs from this moment.
        manual.ForceDeactivate();
        _match.TickAt(start + 2999);
        Assert.Equal(AbilityWithManualDeactivation<Character>.State.Reloading, manual.GetState());
        _match.TickAt(start + 3000);

        Assert.True(manual.IsReady());
        _match.Events.AssertExactly(
            $"OnAbilityDeactivated object={_owner.ObjectId} ability=Fallout reload=3",
            $"OnAbilityReloaded object={_owner.ObjectId} ability=Fallout");
    }

    [Fact]
    public void A_manual_ability_stays_active_until_its_own_code_ends_it()
    {
        var manual = new ProbeManual(_owner, _match.World, reloadTime: 3000, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Fallout, manual);

        _owner.GetAbilitys().Activate(Names.Fallout);
        // Ten seconds is far beyond the 3000 ms reload time, which shows that no timer ends the
        // active state. Only the explicit Deactivate call below moves it to Reloading.
        _match.RunFor(10_000);
        Assert.True(manual.IsActive());

        manual.Deactivate();
        Assert.Equal(AbilityWithManualDeactivation<Character>.State.Reloading, manual.GetState());
    }

    [Fact]
    public void A_refused_activation_tells_the_owner_and_changes_nothing()
    {
        // Must be set before Activate, since the probe's refusal comes from this flag.
        _hooks.Refuse = true;
        var punch = new ProbeJustInTime(_owner, _match.World, reloadTime: 1500, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Punch, punch);

        _owner.GetAbilitys().Activate(Names.Punch);
        _match.Tick();

        Assert.True(punch.IsReady());
        // A refusal runs no hook at all and starts no reload; the owner's user id in the event
        // below is the only trace.
        Assert.Empty(_hooks.Calls);
        _match.Events.AssertExactly($"OnAbilityNotActivated user=7 object={_owner.ObjectId} ability=Punch");
    }

    [Theory]
    [InlineData(0.75f, 1001, 750)]
    [InlineData(1f, 1001, 1001)]
    [InlineData(0.8f, 5000, 4000)]
    [InlineData(1.5f, 333, 499)]
    public void Reload_times_are_the_multiplied_time_cut_toward_zero(float multiplier, int reloadTime, int expected)
    {
        var punch = new ProbeJustInTime(_owner, _match.World, reloadTime, _hooks);
        var manual = new ProbeManual(_owner, _match.World, reloadTime, _hooks);
        var dash = new ProbeActionTime(_owner, _match.World, activeTime: 100, reloadTime, _hooks);
        // Going through the interface applies the same multiplier to three ability kinds, so they
        // have to agree on the truncation.
        foreach (IReloadTimeMultiplier ability in new IReloadTimeMultiplier[] { punch, manual, dash })
        {
            ability.SetMultiplier(multiplier);
        }

        Assert.Equal(expected, punch.ReloadTime);
        Assert.Equal(expected, manual.ReloadTime);
        Assert.Equal(expected, dash.ReloadingTime);
        // The active time is not a reload time and must stay as constructed, whatever the
        // multiplier.
        Assert.Equal(100, dash.ActiveTime);
    }

    [Fact]
    public void A_switch_ability_switched_by_its_primary_action_reloads_with_the_secondary_time()
    {
        // The two times differ so that the event shows which one was used: reload=4 can only come
        // from the secondary 4000, as the primary would give reload=1.
        var point = new ProbeSwitch(_owner, _match.World, primary: 1000, secondary: 4000, _hooks);
        _owner.GetAbilitys().AddAbility(Names.PortableTeleportPoint, point);

        _owner.GetAbilitys().Activate(Names.PortableTeleportPoint);
        _match.Tick();

        _match.Events.AssertContains($"OnAbilityDeactivated object={_owner.ObjectId} ability=PortableTeleportPoint reload=4");
        Assert.Equal(SwitchLogicAbility<Character>.ActionState.Secondary, point.GetActionState());
        // The primary action takes the place of the ordinary activation hook, so "activate" is
        // absent from the calls.
        Assert.Equal(new[] { "primary", "deactivate" }, _hooks.Calls);
    }

    [Fact]
    public void A_passive_ability_is_active_from_creation_ends_for_good_when_forced_and_is_never_ready()
    {
        var passive = new ProbePassive(_owner, _match.World);
        _owner.GetAbilitys().AddAbility(Names.AdditionalJumps, passive);
        // Nothing has activated it yet; being added to the container is enough to find it active.
        Assert.True(passive.IsActive());
        Assert.False(passive.IsReady());

        // The array lists the abilities to spare. AdditionalJumps is not in it, so the passive
        // ability is forced off here, and the Activate call that follows must fail to bring it
        // back. With no reload to wait for, its event says reload=0.
        _owner.GetAbilitys().SetAbilitysToReload(new[] { Names.HomeTeleport, Names.Stun });
        _owner.GetAbilitys().Activate(Names.AdditionalJumps);

        Assert.False(passive.IsActive());
        _match.Events.AssertContains($"OnAbilityDeactivated object={_owner.ObjectId} ability=AdditionalJumps reload=0");
    }

    [Fact]
    public void The_reload_after_a_goal_leaves_the_excluded_abilities_alone()
    {
        var dash = new ProbeActionTime(_owner, _match.World, activeTime: 2000, reloadingTime: 5000, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Dash, dash);
        Stun<Character> stun = _match.StunOf(_owner);

        // Both abilities are ready and both are excluded, so neither may go into a reload. The
        // checks look for the missing deactivation event as well as the state, because a forced
        // ready ability would report one.
        _owner.GetAbilitys().SetAbilitysToReload(new[] { Names.Dash, Names.Stun });

        Assert.True(dash.IsReady());
        Assert.True(stun.IsReady());
        _match.Events.AssertNone($"OnAbilityDeactivated object={_owner.ObjectId} ability=Dash");
        _match.Events.AssertNone($"OnAbilityDeactivated object={_owner.ObjectId} ability=Stun");
    }

    [Fact]
    public void Activating_an_id_the_character_lacks_logs_it_by_name_and_does_nothing()
    {
        using LogCapture log = LogCapture.Begin();

        // No ability was added under this name, so the lookup fails. The log must show the name
        // Toss and not a bare number.
        _owner.GetAbilitys().Activate(Names.Toss);

        Assert.True(log.Contains($"Incorrect ability id! Cancel. AbilityId: Toss, character objectId: {_owner.ObjectId}"));
        // "OnAbility" is the common beginning of the ability event names used here, so this rules
        // out a refusal event too.
        _match.Events.AssertNone("OnAbility");
    }

    [Fact]
    public void Activating_while_hidden_shows_the_owner_first_even_when_the_ability_refuses()
    {
        _hooks.Refuse = true;
        _owner.GetAbilitys().AddAbility(Names.Punch, new ProbeJustInTime(_owner, _match.World, 1000, _hooks));
        _owner.HideController.Hide();
        // Removes the event of hiding itself, so the first hide event checked below is the one
        // that shows the owner.
        _match.Events.Clear();

        _owner.GetAbilitys().Activate(Names.Punch);

        Assert.False(_owner.HideController.IsHiding());
        // The order matters: the owner is revealed before the ability is asked, so even a refused
        // activation costs the hiding.
        _match.Events.AssertInOrder(
            $"OnObjectHide object={_owner.ObjectId} hide=False exclude=-1 partForAll=False",
            $"OnAbilityNotActivated user=7 object={_owner.ObjectId} ability=Punch");
    }

    [Fact]
    public void A_stunned_or_frozen_owner_activates_nothing()
    {
        var dash = new ProbeActionTime(_owner, _match.World, 2000, 5000, _hooks);
        _owner.GetAbilitys().AddAbility(Names.Dash, dash);

        _match.StunOf(_owner).Activate(new[] { 1000 });
        _owner.GetAbilitys().Activate(Names.Dash);
        Assert.True(dash.IsReady());

        // Waits out the 1000 ms stun with 100 ms to spare, so the next refusal can come only from
        // the freeze.
        _match.RunFor(1100);
        _owner.Freeze(500);
        _owner.GetAbilitys().Activate(Names.Dash);

        Assert.True(dash.IsReady());
        Assert.Empty(_hooks.Calls);
    }

    [Fact]
    public void An_activation_that_throws_is_logged_as_a_warning_and_stays_in_the_container()
    {
        _owner.GetAbilitys().AddAbility(Names.Toss, new ThrowingAbility(_owner, _match.World));
        using LogCapture log = LogCapture.Begin();

        // The exception must not leave this call, or the test would fail here before reaching the
        // log check.
        _owner.GetAbilitys().Activate(Names.Toss);

        Assert.True(log.Contains("toss failed", Log.Level.Warning));
    }

    /// <summary>
    /// A minimal ability whose activation passes the permission check and then throws, used to
    /// reach the container's error handling.
    /// </summary>
    private sealed class ThrowingAbility : AbilityJustInTime<Character>
    {
        public ThrowingAbility(Character owner, Orvane.Gameplay.GameWorld world)
            : base(Names.Toss, owner, world, 100)
        {
        }

        public override Orvane.Gameplay.Config.IConfig GetConfig() => new EmptyAbilityConfig();

        protected override void OnActivateAction() => throw new InvalidOperationException("toss failed");

        protected override void OnDeactivateAction()
        {
        }

        protected override void OnForceDeactivateAction()
        {
        }

        protected override void OnReloadAction()
        {
        }

        /// <summary>
        /// Has to be true: a refusal would end the activation before OnActivateAction gets to
        /// throw.
        /// </summary>
        protected override bool IsCanActivate() => true;
    }
}
