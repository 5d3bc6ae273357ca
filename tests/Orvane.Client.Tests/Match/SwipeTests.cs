/*
 * Tests swipe detection at two levels. The theories call SwipeManager directly with drag vectors
 * and angles, while the last test sends mouse input through the engine and collects what the
 * match's detector raises.
 */
using System.Numerics;
using Pellam.Swipes;
using Quenk.Engine;

namespace Orvane.Client.Tests.Match;

/// <summary>The match's swipe detector on the desktop: drags of the left mouse button.</summary>
public sealed class SwipeTests
{
    /// <summary>
    /// Here y points up, and 200 is the least length. (150, 100) is about 180 long and gives None,
    /// while (250, 250) is about 354 and counts.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, Swipe.Up)]
    [InlineData(0f, -300f, Swipe.Down)]
    [InlineData(-300f, 0f, Swipe.Left)]
    [InlineData(300f, 0f, Swipe.Right)]
    [InlineData(250f, 250f, Swipe.TopRight)]
    [InlineData(-250f, 250f, Swipe.TopLeft)]
    [InlineData(250f, -250f, Swipe.BottomRight)]
    [InlineData(-250f, -250f, Swipe.BottomLeft)]
    [InlineData(150f, 100f, Swipe.None)]
    public void A_drag_is_told_by_its_direction_and_a_short_one_is_none(float x, float y, Swipe expected) =>
        Assert.Equal(expected, SwipeManager.Direction(new Vector2(x, y), 200f, out _));

    /// <summary>
    /// These eighths are exact as floats, so each value lands precisely on its bound.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    [InlineData(-0.125f)]
    [InlineData(-0.875f)]
    public void A_drag_exactly_on_a_bound_between_two_directions_is_told_as_neither(float angle) => Assert.Null(SwipeManager.ByAngle(angle));

    [Fact]
    public void A_mouse_drag_in_the_match_raises_one_swipe_when_let_go_up_being_up_on_the_screen()
    {
        using var rig = new MatchRig();
        var swipes = new List<Swipe>();
        rig.Parts.Swipes.OnSwipe += swipes.Add;

        // Spends one frame each on press, midpoint with the button still held, and release.
        void Drag(Vector2 from, Vector2 to)
        {
            rig.Engine.Backend.QueueInput(i =>
            {
                i.SetMousePosition(from);
                i.SetMouse(MouseButton.Left, true);
            });
            rig.Engine.Frame();
            rig.Engine.Backend.QueueInput(i => i.SetMousePosition((from + to) / 2f));
            rig.Engine.Frame();
            rig.Engine.Backend.QueueInput(i =>
            {
                i.SetMousePosition(to);
                i.SetMouse(MouseButton.Left, false);
            });
            rig.Engine.Frame();
        }

        // Mouse y grows downwards, so going from 500 to 200 is a swipe up.
        Drag(new Vector2(640, 500), new Vector2(640, 200));
        Drag(new Vector2(300, 300), new Vector2(700, 320));
        // Only about 22 pixels long, yet letting go still raises an event, with None.
        Drag(new Vector2(600, 300), new Vector2(620, 310));
        Assert.Equal(new[] { Swipe.Up, Swipe.Right, Swipe.None }, swipes);
        // Idle frames must not raise the last swipe again.
        rig.Engine.Run(5);
        Assert.Equal(3, swipes.Count);
    }
}
