/*
 * Drives one ability at a time through press, active phase and reload in an arena whose clock the
 * test moves itself. Phase ends are checked from both sides: one millisecond early the old state
 * must still hold, on the mark it must have changed. Timed abilities are measured from the press,
 * one-step abilities from the step that ends them. Both theories finish in AssertOneLifeCycle,
 * which reads the events of the whole run, so an extra press in the same arena would break its
 * expected list.
 */
using Orvane.Gameplay.Abilitys.Interface;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>Each ability's main path: its events in order, its active time and its reload, in seconds to the players.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class AbilityTimingTests
{
    [Theory]
    [InlineData(Names.FreezeBall, "ball", 1500, "4.5")]
    [InlineData(Names.HideBall, "ball", 2500, "5.5")]
    [InlineData(Names.MoveThroughBall, "ball", 400, "2.6")]
    [InlineData(Names.Toss, "ball", 1800, "3.3")]
    [InlineData(Names.IncreaseBallSize, "ball", 2000, "5")]
    [InlineData(Names.HideMe, "none", 2000, "6.5")]
    [InlineData(Names.FreezeClosedCharacter, "enemy", 1200, "5.2")]
    [InlineData(Names.HoldTheGoal, "none", 3000, "9")]
    [InlineData(Names.HomeTeleport, "none", 1000, "8")]
    [InlineData(Names.GetOverHere, "none", 700, "4")]
    [InlineData(Names.Dash, "none", 300, "3")]
    public void A_timed_ability_is_active_for_its_time_then_reloads(Names ability, string situation, int activeMs, string reloadSeconds)
    {
        using var arena = new AbilityArena(new[] { ability });
        Situations.Prepare(arena, situation);
        IAbility subject = arena.Ability(ability);
        long start = arena.Now;

        arena.Press(ability);
        Assert.True(subject.IsActive());
        arena.TickAt(start + activeMs - 1);
        Assert.True(subject.IsActive());
        arena.TickAt(start + activeMs);
        Assert.False(subject.IsActive());
        // Inactive does not mean ready: the reload starts counting here. FreezeBall ends at start
        // + 1500 and is ready at start + 6000, but not at start + 5999.
        Assert.False(subject.IsReady());

        // The reload stays text in the test data because the event prints it; here "2.6" is parsed
        // with a dot in any machine culture and becomes 2600 ms.
        long reload = (long)(float.Parse(reloadSeconds, System.Globalization.CultureInfo.InvariantCulture) * 1000);
        arena.TickAt(start + activeMs + reload - 1);
        Assert.False(subject.IsReady());
        arena.TickAt(start + activeMs + reload);
        Assert.True(subject.IsReady());
        AssertOneLifeCycle(arena, ability, reloadSeconds);
    }

    [Theory]
    [InlineData(Names.SwapBall, "ball", "2.7")]
    [InlineData(Names.Punch, "ball", "1.1")]
    [InlineData(Names.Punch, "enemy", "2.2")]
    [InlineData(Names.GravityPoint, "none", "1")]
    [InlineData(Names.ReverseGravityPoint, "none", "1")]
    [InlineData(Names.StaticClone, "none", "1")]
    [InlineData(Names.PortableTeleportPoint, "none", "5")]
    public void A_one_step_ability_is_active_until_the_step_is_over_then_reloads(Names ability, string situation, string reloadSeconds)
    {
        using var arena = new AbilityArena(new[] { ability });
        Situations.Prepare(arena, situation);
        IAbility subject = arena.Ability(ability);

        arena.Press(ability);
        Assert.True(subject.IsActive());
        // The value Tick returns is the base for the reload below, not the time of the press.
        long stepped = arena.Tick();
        Assert.False(subject.IsActive());

        long reload = (long)(float.Parse(reloadSeconds, System.Globalization.CultureInfo.InvariantCulture) * 1000);
        arena.TickAt(stepped + reload - 1);
        Assert.False(subject.IsReady());
        arena.TickAt(stepped + reload);
        Assert.True(subject.IsReady());
        AssertOneLifeCycle(arena, ability, reloadSeconds);
    }

    /// <summary>
    /// Compares the full list, so a missing, extra or reordered event fails, and the reload must be
    /// printed as given: "5", not "5.0".
    /// </summary>
    private static void AssertOneLifeCycle(AbilityArena arena, Names ability, string reloadSeconds)
    {
        string id = arena.Id();
        Assert.Equal(
            new[]
            {
                $"OnAbilityActivated object={id} ability={ability}",
                $"OnAbilityDeactivated object={id} ability={ability} reload={reloadSeconds}",
                $"OnAbilityReloaded object={id} ability={ability}",
            },
            arena.AbilityEvents());
    }
}
