using Orvane.Client.UI;
using Orvane.Network.Room;
using Quenk.Engine;
using static Orvane.Client.Tests.Match.ThreeOnThree;

namespace Orvane.Client.Tests.Match;

/// <summary>The ability buttons as a player reads and presses them: what the headless side drew, keys through the real input path.</summary>
public sealed class AbilityControlsTests
{
    /// <summary>The ability buttons by their key chips as drawn in the last frame, left to right, with the chip's key.</summary>
    private static List<(string Key, AbilityButton Button)> ButtonsLeftToRight(MatchRig rig) =>
        rig.Engine.Backend.Drawn
            .Where(d => d.Kind == DrawKind.Text && d.Owner is Label { Node.Name: "Key" })
            .OrderBy(d => d.Bounds.X)
            .Select(d => (d.Text!, d.Owner!.Node.Parent!.Parent!.GetComponent<AbilityButton>()!))
            .ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_buttons_read_left_to_right_in_the_order_the_controls_line_names_their_keys_and_each_key_selects_the_button_it_names(bool digits)
    {
        using MatchRig rig = Start();
        rig.Engine.RunSeconds(3.5);
        List<(string Key, AbilityButton Button)> buttons = ButtonsLeftToRight(rig);
        Assert.Equal(MatchControls.ABILITY_SLOTS, buttons.Count);

        // The controls line names the keys first ("J K L Q or 1-4: abilities"): the chips read the same, left to right.
        string line = rig.Engine.ScreenTexts.Single(t => t.Contains(" or 1-4: abilities", StringComparison.Ordinal));
        Assert.Equal(line[..line.IndexOf(" or ", StringComparison.Ordinal)], string.Join(" ", buttons.Select(b => b.Key)));

        // Each key (or its digit, 1 for the leftmost) sends the ability of the button that shows it.
        for (int i = 0; i < buttons.Count; i++)
        {
            Key key = digits ? Key.One + i : Enum.Parse<Key>(buttons[i].Key);
            rig.Link.Sent.Clear();
            rig.Engine.Tap(key);
            PlayerInputRequest sent = Assert.Single(rig.Link.SentOf<PlayerInputRequest>(), r => r.ActiveAbility.Value != 0);
            Assert.Equal((byte)buttons[i].Button.AbilityName, sent.ActiveAbility.Value);
        }
    }
}
