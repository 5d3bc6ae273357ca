/*
 * Exercises GameWorld.OnPlayerInput with input that has to be refused, input that has to be
 * stored, and input from a user nobody knows. Every test gets its own MatchHarness and one human,
 * because xUnit constructs the class anew per case. Enter brings the world into the wanted
 * situation first; the test then sends input and, without ticking again, reads the character's
 * fields, the room's event record or the captured log.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Units;
using Quenk;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Tests.Match;

[Collection(MatchCollection.NAME)]
public sealed class InputRefusalTests : IDisposable
{
    private readonly MatchHarness _match = new();
    private readonly Player _player;

    public InputRefusalTests()
    {
        _player = _match.AddHuman(7, "Ann");
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Situation
    {
        BeforeRound,
        Playing,
        AfterRound,
        Stunned,
        Frozen,
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The rows sit on the edges of the checks: 2 is one step past a valid direction, and
    /// int.MinValue has no positive counterpart, so a range test through Math.Abs would throw on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(Situation.BeforeRound, 1, true, (byte)0, "NotPlaying")]
    [InlineData(Situation.AfterRound, 1, true, (byte)0, "NotPlaying")]
    [InlineData(Situation.Playing, 2, false, (byte)0, "MoveOutOfRange")]
    [InlineData(Situation.Playing, -5, true, (byte)0, "MoveOutOfRange")]
    [InlineData(Situation.Playing, int.MinValue, false, (byte)0, "MoveOutOfRange")]
    [InlineData(Situation.Playing, 0, false, (byte)200, "UnknownAbility")]
    [InlineData(Situation.Playing, 0, false, (byte)25, "UnknownAbility")]
    [InlineData(Situation.Playing, 0, false, (byte)Names.Toss, "AbilityNotOwned")]
    [InlineData(Situation.Stunned, 0, true, (byte)0, "StunnedOrFrozen")]
    [InlineData(Situation.Frozen, 0, true, (byte)0, "StunnedOrFrozen")]
    [InlineData(Situation.Frozen, 0, false, (byte)Names.Stun, "StunnedOrFrozen")]
    public void Untrusted_input_is_refused_without_effect_and_logged_once(Situation situation, int direction, bool jump, byte abilityId, string reason)
    {
        Character character = _player.Character!;
        Enter(situation, character);
        // Resets what the setup may have left behind, so a non-zero direction or an OnAbility
        // event seen later can only come from the input below.
        character.InputDirection = 0;
        _match.Events.Clear();
        using LogCapture log = LogCapture.Begin();

        // Sends the same bad input three times, so the count of one at the end also proves that
        // repeats are not logged again.
        for (int i = 0; i < 3; i++)
        {
            _match.World.OnPlayerInput(7, direction, jump, abilityId);
        }

        Assert.False(character.NeedJump);
        // The stunned and frozen rows send direction 0, so this check could not tell a refused
        // move from a stored one there.
        if (situation != Situation.Stunned && situation != Situation.Frozen)
        {
            Assert.Equal(0, character.InputDirection);
        }

        _match.Events.AssertNone("OnAbility");
        Assert.Equal(1, log.Lines.Count(l => l.Message.EndsWith("refused input of user 7: " + reason, StringComparison.Ordinal)));
    }

    [Fact]
    public void Valid_input_while_playing_is_stored_for_the_next_tick_and_a_false_jump_keeps_a_requested_one()
    {
        Enter(Situation.Playing, _player.Character!);

        _match.World.OnPlayerInput(7, -1, true, 0);
        // No tick runs between the two inputs, so the jump asked for by the first must survive the
        // false of the second.
        _match.World.OnPlayerInput(7, -1, false, 0);

        Assert.Equal(-1, _player.Character!.InputDirection);
        Assert.True(_player.Character.NeedJump);
    }

    [Fact]
    public void Input_of_an_unknown_user_is_logged_as_an_error_and_dropped()
    {
        using LogCapture log = LogCapture.Begin();

        _match.World.OnPlayerInput(99, 1, true, 0);

        Assert.True(log.Contains("OnPlayerInput: Cannot find player. UserId: 99", Log.Level.Error));
    }

    private void Enter(Situation situation, Character character)
    {
        if (situation == Situation.BeforeRound)
        {
            return;
        }

        // Starts the round directly, without ready requests or countdown.
        _match.World.StartRound();
        _match.RunFor(2500);
        switch (situation)
        {
            case Situation.AfterRound:
                // Three stages of 60 000 ms come on top of the 2500 ms already played, which
                // carries the clock past the end of the round.
                _match.RunFor(MatchHarness.DEFAULT_STAGE_TIME * MatchHarness.DEFAULT_STAGE_COUNT);
                Assert.Equal(GameWorld.State.GameOver, _match.World.CurrentState);
                break;
            case Situation.Stunned:
                // No tick follows Enter in the tests, so the stun and the freeze are still active
                // when the input arrives.
                _match.StunOf(character).Activate(new[] { 10_000 });
                break;
            case Situation.Frozen:
                character.Freeze(10_000);
                break;
        }
    }
}
