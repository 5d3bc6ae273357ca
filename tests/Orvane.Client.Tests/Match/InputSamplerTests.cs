/*
 * Drives the player's input sampler one frame at a time and checks which requests reach the
 * scripted room link, and in which frames. A changed input goes out at once, and the current input
 * is repeated each time the sampler's frame counter reaches ten, for five repeats. Many tests
 * therefore set or wait for a certain FramesAfterLastApproveReq, so that a repeat falls where they
 * expect it or stays out of the way. NewSampler turns off the component's own updates, which
 * leaves Sample and HandleInput to the tests.
 */
using Orvane.Client.UI;
using Orvane.Network.Room;
using Names = Orvane.Gameplay.GameplayConfig.Ability.Names;

namespace Orvane.Client.Tests.Match;

public sealed class InputSamplerTests
{
    /// <summary>
    /// Values hold until the test changes them, so a button left true reads as newly pressed in
    /// every sample. Names other than the three known ones read as 0 or false.
    /// </summary>
    private sealed class ScriptedInput : IInputSource
    {
        public float Axis;
        public bool Jump;
        public bool GetDown;

        public float GetAxis(string name) => name == PlayerInputHandler.MOVE_AXIS ? Axis : 0f;

        public bool GetButtonDown(string name) => name == PlayerInputHandler.JUMP_BUTTON ? Jump : name == PlayerInputHandler.GET_DOWN_BUTTON && GetDown;
    }

    /// <summary>The sampler of a fresh match scene, driven by hand: one <see cref="PlayerInputHandler.Sample"/> per frame.</summary>
    private static (MatchRig Rig, PlayerInputHandler Input, ScriptedInput Controls) NewSampler(ClientInGameType type = ClientInGameType.Player)
    {
        var rig = new MatchRig(type);
        PlayerInputHandler input = rig.Parts.Input;
        // Without this an engine frame would sample too and move the counter on.
        input.Enabled = false;
        var controls = new ScriptedInput();
        input.Source = controls;
        // Drops what the scene sent while starting, so the tests count only what follows.
        rig.Link.Sent.Clear();
        return (rig, input, controls);
    }

    /// <summary>
    /// Returns the zero-based frames in which at least one request of whatever type was sent; a
    /// frame that sends several is listed once. The callback runs before the frame's sample, so an
    /// input it changes counts in that same frame.
    /// </summary>
    private static List<int> SendFrames(ScriptedRoomLink link, PlayerInputHandler input, int frames, Action<int>? beforeFrame = null)
    {
        var sendFrames = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(f);
            int before = link.Sent.Count;
            input.Sample();
            if (link.Sent.Count > before)
            {
                sendFrames.Add(f);
            }
        }

        return sendFrames;
    }

    [Fact]
    public void A_change_is_sent_at_once_and_repeated_on_the_next_five_tenth_frames_then_never()
    {
        (MatchRig rig, PlayerInputHandler input, ScriptedInput controls) = NewSampler();
        using (rig)
        {
            // Use up the start-of-match repeats; the change comes in the frame that counts 3.
            SendFrames(rig.Link, input, 60);
            // The counter comes round to 2 again, and the next sample then counts 3.
            while (input.FramesAfterLastApproveReq != 2)
            {
                input.Sample();
            }

            rig.Link.Sent.Clear();
            controls.Axis = 1f;
            List<int> frames = SendFrames(rig.Link, input, 80);

            // Frame 0 sends the change on count 3. Count ten follows seven frames later, at frame
            // 7, and then every ten frames until the five repeats are used up at 47.
            Assert.Equal(new[] { 0, 7, 17, 27, 37, 47 }, frames);
            Assert.All(rig.Link.SentOf<PlayerInputRequest>(), r => Assert.Equal(1, r.MoveDirection.Value));
        }
    }

    [Fact]
    public void The_first_five_tenth_frames_of_a_match_send_the_neutral_input()
    {
        (MatchRig rig, PlayerInputHandler input, _) = NewSampler();
        using (rig)
        {
            // The scene's first frame already counted one.
            List<int> frames = SendFrames(rig.Link, input, 100);
            // Frame 0 counts 2, so ten is reached at frame 8. The 100 frames leave room for sends
            // at 58 and later, which must not come.
            Assert.Equal(new[] { 8, 18, 28, 38, 48 }, frames);
            Assert.All(rig.Link.SentOf<PlayerInputRequest>(), r => Assert.Equal((0, false, (byte)0), (r.MoveDirection.Value, r.Jump.Value, r.ActiveAbility.Value)));
        }
    }

    [Theory]
    [InlineData(0.99f, 0)]
    [InlineData(-0.99f, 0)]
    [InlineData(1.0f, 1)]
    [InlineData(-1.0f, -1)]
    public void Only_a_full_deflection_of_the_axis_moves(float axis, short expected)
    {
        (MatchRig rig, PlayerInputHandler input, ScriptedInput controls) = NewSampler();
        using (rig)
        {
            controls.Axis = axis;
            // Called directly, this gives exactly one request in each case, even where the
            // direction stays 0.
            input.HandleInput(true);
            Assert.Equal(expected, Assert.Single(rig.Link.SentOf<PlayerInputRequest>()).MoveDirection.Value);
        }
    }

    [Fact]
    public void A_jump_press_sends_twice_raising_the_jump_callback_both_times_and_get_down_has_its_own_request()
    {
        (MatchRig rig, PlayerInputHandler input, ScriptedInput controls) = NewSampler();
        using (rig)
        {
            int jumps = 0;
            input.OnJump += () => jumps++;
            // The two samples then count 2 and 3, well short of ten, so no repeat mixes with the
            // requests the press causes.
            input.FramesAfterLastApproveReq = 1;
            controls.Jump = true;
            controls.GetDown = true;
            input.Sample();
            controls.Jump = false;
            controls.GetDown = false;
            input.Sample();

            // Letting go is a change as well, which makes the second request; the jump callback is
            // raised with each of the two.
            Assert.Equal(new[] { true, false }, rig.Link.SentOf<PlayerInputRequest>().Select(r => r.Jump.Value));
            Assert.Equal(2, jumps);
            Assert.Single(rig.Link.SentOf<PlayerInputGetDownRequest>());
        }
    }

    [Fact]
    public void A_selected_ability_goes_once_with_the_next_request_even_when_pressed_twice()
    {
        (MatchRig rig, PlayerInputHandler input, _) = NewSampler();
        using (rig)
        {
            rig.Parts.Abilities.SetupAbilityButtons(new byte[] { (byte)Names.Stun, (byte)Names.Dash });
            AbilityButton dash = rig.Parts.Abilities.Buttons[(byte)Names.Dash];
            input.FramesAfterLastApproveReq = 1;
            dash.AbilityButton_Click();
            dash.AbilityButton_Click();
            input.Sample();
            input.Sample();
            // The next two samples count 9 and 10, so the second one sends a repeat. It carries
            // ability 0, which shows that the selection was used up by the first request.
            input.FramesAfterLastApproveReq = 8;
            input.Sample();
            input.Sample();

            Assert.Equal(new byte[] { (byte)Names.Dash, 0 }, rig.Link.SentOf<PlayerInputRequest>().Select(r => r.ActiveAbility.Value));
        }
    }

    [Fact]
    public void Spectators_and_a_client_that_left_send_no_input()
    {
        (MatchRig rig, PlayerInputHandler input, ScriptedInput controls) = NewSampler(ClientInGameType.Spectator);
        using (rig)
        {
            controls.Axis = 1f;
            // Sixty frames with the axis fully deflected pass both triggers, the change and
            // several tenth frames.
            Assert.Empty(SendFrames(rig.Link, input, 60));
        }

        (MatchRig rig2, PlayerInputHandler input2, ScriptedInput controls2) = NewSampler();
        using (rig2)
        {
            // Leaving while not connected sends no leave request, so a request found below could
            // only be input.
            rig2.Link.ConnectedProperly = false;
            rig2.Parts.Manager.Leave();
            controls2.Axis = -1f;
            Assert.Empty(SendFrames(rig2.Link, input2, 60));
        }
    }
}
