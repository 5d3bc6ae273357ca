/*
 * Exercises the stun ability of a character in a running round: how long it holds, what it does to
 * motion, collisions and control, and when it refuses. xUnit builds the class anew for each test,
 * so each one gets its own harness. The constructor adds one human, starts the round, ticks once,
 * takes that character's stun and clears the recorded events. The tests then activate the stun,
 * move the harness clock on and check state and events.
 */
using System.Numerics;
using Orvane.Gameplay.Abilitys;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class StunTests : IDisposable
{
    private readonly MatchHarness _match = new();
    private readonly Character _victim;
    private readonly Stun<Character> _stun;

    public StunTests()
    {
        _victim = _match.AddHuman(7, "Ann").Character!;
        _match.World.StartRound();
        _match.Tick();
        _stun = _match.StunOf(_victim);
        // Cleared last, so that exact event lists and counts hold nothing from the join and the
        // round's start.
        _match.Events.Clear();
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void A_stun_takes_the_character_out_of_play_until_its_time_is_up()
    {
        long start = _match.Now;
        _stun.Activate(new[] { 1000 });

        Assert.True(_victim.IsStunned());
        Assert.Equal(CharacterState.State.Stunned, _victim.State.Get());
        Assert.Equal(Orvane.Gameplay.Units.CollisionCategory.Inactive, MatchHarness.MainCategoryOf(_victim));
        // The end is inclusive: a stun of 1000 ms still holds at 999 and is over in the tick at
        // 1000.
        _match.TickAt(start + 999);
        Assert.True(_stun.IsActive());
        _match.TickAt(start + 1000);

        Assert.True(_stun.IsReady());
        Assert.Equal(Orvane.Gameplay.Units.CollisionCategory.Character, MatchHarness.MainCategoryOf(_victim));
        int id = _victim.ObjectId;
        _match.Events.AssertExactly(
            $"OnCharacterStunned object={id}",
            $"OnAbilityActivated object={id} ability=Stun",
            $"OnAbilityDeactivated object={id} ability=Stun reload=0");
    }

    [Fact]
    public void A_second_stun_moves_the_end_even_earlier_sends_no_event_and_logs_the_restun()
    {
        long start = _match.Now;
        _stun.Activate(new[] { 3000 });
        using LogCapture log = LogCapture.Begin();

        _stun.Activate(new[] { 500 });
        _stun.Activate(new[] { 700 });
        // No time passes between the three activations, so the last one's 700 ms replaces both
        // 3000 and 500.
        _match.TickAt(start + 699);
        Assert.True(_stun.IsActive());
        _match.TickAt(start + 700);

        Assert.True(_stun.IsReady());
        Assert.Equal(1, _match.Events.Count("OnCharacterStunned"));
        Assert.True(log.Contains($"Character {_victim.ObjectId} been restunned!"));
        // Runs past the first stun's 3000 ms to show that its replaced end raises no second
        // deactivation.
        _match.RunFor(3000);
        Assert.Equal(1, _match.Events.Count("OnAbilityDeactivated"));
    }

    /// <summary>
    /// The flag counts only in an array of exactly two elements: 0 keeps the speed of 4, 1 stops
    /// it. With one or three elements the motion is reset, even when the extra ones are 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000, 0 }, false)]
    [InlineData(new[] { 1000, 1 }, true)]
    [InlineData(new[] { 1000 }, true)]
    [InlineData(new[] { 1000, 0, 0 }, true)]
    public void The_flag_of_a_two_element_stun_keeps_or_resets_the_motion(int[] args, bool resets)
    {
        _victim.LinearVelocity = new Vector2(4f, 0f);

        _stun.Activate(args);

        Assert.Equal(resets ? 0f : 4f, _victim.LinearVelocity.X);
    }

    [Fact]
    public void God_mode_keeps_a_character_from_being_stunned()
    {
        _victim.On();

        _stun.Activate(new[] { 1000 });
        _stun.Activate();

        Assert.True(_stun.IsReady());
        _match.Events.AssertNone("OnCharacterStunned");
    }

    [Fact]
    public void Unsupported_stun_operations_refuse_without_throwing()
    {
        _stun.Activate(new[] { "1000" });
        Assert.True(_stun.IsReady());

        _stun.Activate(new[] { 5000 });
        // No tick runs before the next check, so these calls end the stun, not its time.
        _stun.ForceDeactivate();
        _stun.Reload();

        Assert.True(_stun.IsReady());
        _match.RunFor(6000);
        Assert.Equal(1, _match.Events.Count("OnAbilityDeactivated"));
    }

    [Fact]
    public void A_stunned_character_neither_runs_turns_nor_jumps()
    {
        _match.TickUntilGrounded(_victim);
        bool facingRight = _victim.Movable.IsFacingRight();
        _stun.Activate(new[] { 5000, 0 });
        // Input points against the facing, so that a turn would show.
        _victim.InputDirection = facingRight ? -1 : 1;
        _victim.NeedJump = true;

        _match.Tick();

        Assert.Equal(facingRight, _victim.Movable.IsFacingRight());
        Assert.Equal(0, _victim.Jumper.GetJumpCount());
        Assert.Equal(0f, _victim.LinearVelocity.X, 3);
    }

    [Fact]
    public void A_stunned_character_reset_to_its_scale_is_rebuilt_out_of_play_and_a_same_scale_still_rebuilds()
    {
        _stun.Activate(new[] { 3000 });
        nkast.Aether.Physics2D.Dynamics.Body before = _victim.Body!;

        _victim.ResetScale();
        Assert.NotSame(before, _victim.Body);
        // The new body must be made inactive too, or a rescale would bring a stunned character
        // back into play.
        Assert.Equal(Orvane.Gameplay.Units.CollisionCategory.Inactive, MatchHarness.MainCategoryOf(_victim));

        before = _victim.Body!;
        _victim.SetScale(_victim.GetCurrentScale());
        Assert.NotSame(before, _victim.Body);
        // One event comes from ResetScale and one from SetScale, though the scale stayed 1.
        Assert.Equal(2, _match.Events.Count($"OnObjectSetScale object={_victim.ObjectId} scale=1 sync=False"));
    }
}
