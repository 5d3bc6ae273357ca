/*
 * Puts the arena into a situation where an ability must not start, presses it and checks that it
 * is still ready. The first test expects exactly one refusal event and unchanged world counts, the
 * second expects no event at all, and the third takes the enemy out of the player list first. Each
 * test prepares the situation before pressing, since the press is judged against the state that
 * Prepare leaves.
 */
using Orvane.Gameplay.Abilitys.Interface;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Abilities;

/// <summary>Each ability's refusals: the ability stays ready, the owner's player is told, and the world is as it was.</summary>
[Collection(Match.MatchCollection.NAME)]
public sealed class AbilityRefusalTests
{
    /// <summary>
    /// The third value is a log line the refusal must also write; null means the log is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(Names.FreezeBall, "ball frozen", null)]
    [InlineData(Names.FreezeBall, "ball protected", null)]
    [InlineData(Names.HideBall, "ball hidden", null)]
    [InlineData(Names.HideBall, "ball frozen", null)]
    [InlineData(Names.MoveThroughBall, "ball behind", null)]
    [InlineData(Names.MoveThroughBall, "ball far", null)]
    [InlineData(Names.Toss, "ball far", null)]
    [InlineData(Names.Toss, "ball frozen", null)]
    [InlineData(Names.SwapBall, "ball protected", null)]
    [InlineData(Names.SwapBall, "ball frozen", null)]
    [InlineData(Names.SwapBall, "going home", null)]
    [InlineData(Names.FastBallCarrying, "ball behind", null)]
    [InlineData(Names.FastBallCarrying, "air", null)]
    [InlineData(Names.FreezeClosedCharacter, "enemy far", null)]
    [InlineData(Names.DashToCharacter, "enemy far", null)]
    [InlineData(Names.HoldTheGoal, "air", null)]
    [InlineData(Names.StaticClone, "air", null)]
    [InlineData(Names.JumpForward, "air", "JumpForward can't activated while player not on ground!")]
    [InlineData(Names.JumpForward, "going home", null)]
    [InlineData(Names.Fallout, "going home", null)]
    [InlineData(Names.Punch, "ball far", null)]
    [InlineData(Names.Punch, "enemy behind", null)]
    public void A_refused_activation_tells_the_owner_and_changes_nothing(Names ability, string situation, string? line)
    {
        using var arena = new AbilityArena(new[] { ability });
        Situations.Prepare(arena, situation);
        IAbility subject = arena.Ability(ability);
        // The counts and the log capture both start after Prepare, so only effects of the press
        // are judged.
        WorldHoldings before = arena.Holdings();
        using LogCapture log = LogCapture.Begin();

        arena.Press(ability);

        Assert.True(subject.IsReady());
        // Compares the whole event record, so a second event of any kind fails the test, as would
        // one left over from Prepare. User 1 is the owner.
        Assert.Equal(new[] { $"OnAbilityNotActivated user=1 object={arena.Id()} ability={ability}" }, arena.Events.Lines);
        Assert.Equal(before, arena.Holdings());
        if (line != null)
        {
            Assert.True(log.Contains(line), "missing log line: " + line);
        }
    }

    /// <summary>
    /// With ballGrown the ball is already scaled to 1.5 when the ability is pressed, against an
    /// initial scale of 1; the other rows rely on the situation alone for the refusal.
    /// </summary>
    [Theory]
    [InlineData(Names.IncreaseBallSize, "ball protected", false)]
    [InlineData(Names.IncreaseBallSize, "ball", true)]
    [InlineData(Names.CatchThrow, "ball far", false)]
    public void An_ability_of_its_own_life_cycle_refuses_silently(Names ability, string situation, bool ballGrown)
    {
        using var arena = new AbilityArena(new[] { ability });
        Situations.Prepare(arena, situation);
        if (ballGrown)
        {
            arena.Ball.SetScale(1.5f);
            // Scaling the ball may record events of its own, which would break the check for an
            // empty record below.
            arena.Events.Clear();
        }

        arena.Press(ability);

        Assert.True(arena.Ability(ability).IsReady());
        // With no event to show the refusal, being ready and not active is the proof that nothing
        // started.
        Assert.False(arena.Ability(ability).IsActive());
        Assert.Empty(arena.Events.Lines);
    }

    [Fact]
    public void Freezing_the_closest_enemy_is_refused_in_a_world_of_one_player()
    {
        using var arena = new AbilityArena(new[] { Names.FreezeClosedCharacter });
        Situations.Prepare(arena, "enemy");
        // Only the entry in the player list goes. The arena keeps its own reference to the enemy
        // character, so its frozen state can still be read after the press.
        arena.World.Players.Remove(arena.World.GetPlayer(2)!);

        arena.Press(Names.FreezeClosedCharacter);

        Assert.True(arena.Ability(Names.FreezeClosedCharacter).IsReady());
        Assert.False(arena.Enemy.IsFreezed());
        // Looks for the refusal among the recorded events, so others beside it are allowed here.
        arena.Events.AssertContains($"OnAbilityNotActivated user=1 object={arena.Id()} ability=FreezeClosedCharacter");
    }
}
