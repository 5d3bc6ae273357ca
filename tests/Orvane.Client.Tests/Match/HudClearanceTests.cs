using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Client.UI;
using Quenk.Engine;
using static Orvane.Client.Tests.Match.ThreeOnThree;

namespace Orvane.Client.Tests.Match;

/// <summary>
/// The HUD and the camera share the window without hiding the play: the player's own character is never drawn under
/// a HUD widget, and the controls (the ability and get-down buttons, the controls line) sit on a deck of their own
/// below the camera's view, in windows of any shape.
/// </summary>
public sealed class HudClearanceTests
{
    /// <summary>Half the width the character's figure takes, in world units (its height is the rig's).</summary>
    private const float BODY_HALF_WIDTH = 0.5f;

    /// <summary>World units a second the character runs at between the spots (about a running character's speed).</summary>
    private const float RUN_SPEED = 8f;

    /// <summary>
    /// Places across the arena, both sides: the team spawns, the floor at the walls, the ledges over the goals, the low,
    /// middle and top platforms (the character's centre 1.2 above the surface it stands on).
    /// </summary>
    private static readonly Vector2[] Spots =
    {
        new(-12f, 1.2f), new(12f, 1.2f), new(-23f, 1.2f), new(23f, 1.2f), new(-22.2f, 6.2f), new(22.2f, 6.2f),
        new(-13f, 4.2f), new(13f, 4.2f), new(-12f, 10.2f), new(12f, 10.2f), new(0f, 13.2f), new(0f, 1.2f),
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(1024, 768)]
    public void The_own_character_is_never_under_the_hud_from_its_spawn_to_any_spot_of_the_arena(int width, int height)
    {
        // Spawned at its team's spawn at the arena's right while the camera still waits in the middle.
        using MatchRig rig = Start(width, height, me: new Vector2(12f, 1.2f));
        var problems = new List<string>();
        for (int f = 0; f < 60; f++)
        {
            Clear(rig, "at the spawn, frame " + f, problems);
            rig.Engine.Frame();
        }

        InView(rig, "at the spawn", problems);

        // The start counter over; then the character runs from spot to spot, a snapshot a frame, and the camera
        // follows it there.
        rig.Engine.RunSeconds(3.5);
        Vector2 at = new(12f, 1.2f);
        foreach (Vector2 spot in Spots)
        {
            float step = RUN_SPEED * rig.Engine.FrameMs / 1000f;
            while (at != spot)
            {
                Vector2 left = spot - at;
                at = left.Length() <= step ? spot : at + (Vector2.Normalize(left) * step);
                rig.Link.Play(RoomEvents.World(Quenk.TimeInfo.GlobalTimestamp, new Vector2(1f, 4f), (ME, at, left.X >= 0f)));
                rig.Engine.Frame();
                Clear(rig, "on the way to " + spot + " at " + at, problems);
            }

            MoveMe(rig, spot);
            rig.Engine.RunSeconds(1.5);
            Clear(rig, "at " + spot, problems);
            InView(rig, "at " + spot, problems);
        }

        Assert.True(problems.Count == 0, width + "x" + height + ":\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1200)]
    public void The_controls_sit_on_a_deck_along_the_bottom_below_the_view_where_the_world_is_not_drawn(int width, int height)
    {
        // On the low platform, where the get-down button shows beside the ability buttons.
        using MatchRig rig = Start(width, height);
        rig.Engine.RunSeconds(3.5);
        MoveMe(rig, new Vector2(-13f, 3.9f));
        rig.Engine.RunSeconds(1.5);
        Assert.True(rig.Parts.GetDown.IsShown);
        RectF deck = rig.Parts.Ui.ControlDeck!.Rect;
        RectF view = rig.Parts.Camera.Viewport;

        // The deck spans the window's bottom, right under the view, which keeps most of the window.
        Assert.Equal(0f, deck.X);
        Assert.Equal(width, deck.Width);
        Assert.Equal(height, deck.Bottom, 1);
        Assert.Equal(view.Bottom, deck.Y, 1);
        Assert.InRange(deck.Height, 0.1f * height, 0.2f * height);

        // Every button of the controls and both lines of the controls text are on it.
        var onDeck = new List<Widget>(rig.Parts.Abilities.SceneButtons.Select(b => (Widget)b.Button)) { rig.Parts.GetDown.Image! };
        // Its own abilities, Home teleport and get down.
        Assert.Equal(Abilities.Length + 2, onDeck.Count(w => w.Rect.Width > 0f));
        foreach (Widget w in onDeck)
        {
            Assert.True(Inside(w.Rect, deck), w.Node.Name + " at " + w.Rect + " is off the deck " + deck);
        }

        List<DrawnItem> lines = rig.Engine.Backend.Drawn.Where(d => d.Kind == DrawKind.Text && d.Owner?.Node.Name.StartsWith("ControlsLayout", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(MatchControls.LAYOUT_LINES.Length, lines.Count);
        Assert.All(lines, l => Assert.True(Inside(l.Bounds, deck), "the controls line " + l.Text + " at " + l.Bounds + " is off the deck " + deck));

        // The world (all but the sky under everything) is drawn above it, nothing of the play under a control.
        RectF canvas = rig.Parts.Canvas.Rect;
        List<DrawnItem> world = rig.Engine.Backend.Drawn.Where(d => d.Owner is WorldCanvas && !(d.Kind == DrawKind.Rect && d.Bounds == canvas)).ToList();
        Assert.NotEmpty(world);
        Assert.All(world, d => Assert.True(d.Bounds.Intersect(d.Clip).Intersect(deck).Height <= 0f, d.Kind + " of the world drawn on the deck at " + d.Bounds));
    }

    /// <summary>Adds a problem when a HUD widget drew over the visible part of the player's character in the last frame.</summary>
    private static void Clear(MatchRig rig, string moment, List<string> problems)
    {
        RectF body = Body(rig).Intersect(rig.Parts.Camera.Viewport);
        if (body.Width <= 0f || body.Height <= 0f)
        {
            return;
        }

        Node plates = rig.Parts.Ui.LowPriorityUIOrigin!;
        foreach (DrawnItem d in rig.Engine.Backend.Drawn)
        {
            if (d.Owner == null || d.Owner is WorldCanvas || d.Color.A == 0 || d.Kind is DrawKind.IconMark or DrawKind.RoundIconMark || IsBelow(d.Owner.Node, plates))
            {
                continue;
            }

            RectF over = d.Bounds.Intersect(d.Clip).Intersect(body);
            if (over.Width > 0.5f && over.Height > 0.5f)
            {
                problems.Add(moment + ": " + d.Owner.Node.Name + " (" + d.Kind + " at " + d.Bounds + ") covers the character at " + body);
                return;
            }
        }
    }

    /// <summary>Adds a problem when the player's character, the camera settled on it, is not all inside the view.</summary>
    private static void InView(MatchRig rig, string moment, List<string> problems)
    {
        RectF body = Body(rig);
        if (!Inside(body, rig.Parts.Camera.Viewport))
        {
            problems.Add(moment + ": the character at " + body + " is not inside the view " + rig.Parts.Camera.Viewport);
        }
    }

    /// <summary>The screen rectangle of the player's character's figure, feet to head.</summary>
    private static RectF Body(MatchRig rig)
    {
        Vector2 at = rig.Parts.Spawner.SpawnedObjects[ME].WorldPosition;
        MatchCamera camera = rig.Parts.Camera;
        Vector2 topLeft = camera.WorldToScreen(at + new Vector2(-BODY_HALF_WIDTH, WorldCanvas.RIG_FEET + WorldCanvas.RIG_HEIGHT));
        Vector2 bottomRight = camera.WorldToScreen(at + new Vector2(BODY_HALF_WIDTH, WorldCanvas.RIG_FEET));
        return new RectF(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static bool IsBelow(Node node, Node ancestor)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
