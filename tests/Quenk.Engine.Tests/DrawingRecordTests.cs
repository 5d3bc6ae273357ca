/*
 * Checks the headless backend's record of what was drawn, which lets tests assert on shapes
 * without a window. Each test builds nodes and widgets on a HeadlessEngine, runs at least one
 * frame so that they draw, then queries Backend.Drawn by kind, colour or owner. Assert.Single
 * doubles as a count: a shape recorded twice fails just as a missing one does.
 */
using System.Numerics;
using Quenk.Engine;

namespace Quenk.Engine.Tests;

public sealed class DrawingRecordTests
{
    /// <summary>A widget that draws one of each round shape.</summary>
    private sealed class Rounds : Widget
    {
        protected override void Draw(IRenderBackend backend)
        {
            // The three shapes use different colours because the circle and the ellipse are both
            // recorded as DrawKind.Ellipse, so the test tells them apart by colour.
            backend.DrawCircle(new Vector2(100, 100), 20, Color32.Red);
            backend.DrawEllipse(new Vector2(200, 100), new Vector2(30, 10), Color32.Green);
            backend.DrawRing(new Vector2(300, 100), new Vector2(25, 25), 4, Color32.Blue, 90f, 180f);
        }
    }

    [Fact]
    public void The_headless_side_records_every_shape_where_it_lands_with_its_colour_its_widget_and_its_clip()
    {
        using var engine = new HeadlessEngine();
        Panel card = engine.Host.Scenes.CreateNode("Card").AddComponent<Panel>();
        card.Place(10, 20, 300, 100);
        card.CornerRadius = 12;
        card.BorderColor = Color32.White;
        // The caption is a child of the card, so its place is relative to the card: x 0 and width
        // 300 inside a card at x 10 put the centre of the text at 10 + 150 = 160.
        Label caption = card.Node.CreateChild("Caption").AddComponent<Label>();
        caption.Place(0, 0, 300, 40);
        caption.FontSize = 20;
        caption.Text = "Hello";
        Rounds rounds = engine.Host.Scenes.CreateNode("Rounds").AddComponent<Rounds>();
        rounds.Stretch();
        engine.Frame();

        IReadOnlyList<DrawnItem> drawn = engine.Backend.Drawn;
        DrawnItem panel = Assert.Single(drawn, d => d.Kind == DrawKind.RoundedRect);
        Assert.Equal(new RectF(10, 20, 300, 100), panel.Bounds);
        Assert.Same(card, panel.Owner);
        Assert.Single(drawn, d => d.Kind == DrawKind.RoundedRectLines && d.Color == Color32.White);

        DrawnItem text = Assert.Single(drawn, d => d.Kind == DrawKind.Text);
        Assert.Equal("Hello", text.Text);
        Assert.Same(caption, text.Owner);
        Assert.Equal(5 * 20 * HeadlessBackend.CHAR_ADVANCE, text.Bounds.Width);
        Assert.Equal(160f, text.Bounds.Center.X, 3);
        Assert.False(text.IsClipped);

        DrawnItem circle = Assert.Single(drawn, d => d.Kind == DrawKind.Ellipse && d.Color == Color32.Red);
        Assert.True(circle.IsRound);
        // Bounds is the box around the circle: centre 100 less radius 20 gives 80, and the
        // diameter gives 40.
        Assert.Equal(new RectF(80, 80, 40, 40), circle.Bounds);
        Assert.False(Assert.Single(drawn, d => d.Kind == DrawKind.Ellipse && d.Color == Color32.Green).IsRound);
        DrawnItem arc = Assert.Single(drawn, d => d.Kind == DrawKind.Ring);
        Assert.True(arc.IsRound);
        Assert.Equal((4f, 180f), (arc.Thickness, arc.SweepDeg));
        Assert.Same(rounds, arc.Owner);
    }

    [Fact]
    public void A_text_past_a_scrolling_list_is_recorded_as_cut_by_its_clip_and_world_shapes_land_where_the_camera_puts_them()
    {
        using var engine = new HeadlessEngine();
        ScrollList list = engine.Host.Scenes.CreateNode("List").AddComponent<ScrollList>();
        // The list is 75 high and its rows are 50 high without spacing, so row 0 spans 0 to 50 and
        // fits, while row 1 spans 50 to 100 and is cut at 75.
        list.Place(0, 0, 400, 75);
        list.ItemHeight = 50;
        list.Spacing = 0;
        for (int i = 0; i < 3; i++)
        {
            list.Node.CreateChild("Row" + i).AddComponent<Button>().Text = "Row " + i;
        }

        engine.Run(2);
        IReadOnlyList<DrawnItem> texts = engine.Backend.Drawn.Where(d => d.Kind == DrawKind.Text).ToList();
        Assert.False(texts.Single(t => t.Text == "Row 0").IsClipped);
        Assert.True(texts.Single(t => t.Text == "Row 1").IsClipped);
        Assert.Equal(new RectF(0, 0, 400, 75), texts[0].Clip);

        Node ball = engine.Host.Scenes.CreateNode("Ball");
        ball.LocalPosition = new Vector2(1, 0);
        ball.AddComponent<SpriteRenderer>().Size = new Vector2(0.5f, 0.5f);
        CameraView camera = engine.Host.Scenes.CreateNode("Camera").AddComponent<CameraView>();
        camera.PixelsPerUnit = 40;
        engine.Frame();
        // A sprite drawn in the world has no owning widget, so a null owner separates it from the
        // list and its rows.
        DrawnItem sprite = Assert.Single(engine.Backend.Drawn, d => d.Owner == null && d.Kind != DrawKind.Text);
        // The ball is 1 unit right of the camera at 40 pixels per unit, so it lands 40 pixels
        // right of the screen's centre at 640; its 0.5 unit width becomes 20 pixels.
        Assert.Equal(640f + 40f, sprite.Bounds.Center.X, 1);
        Assert.Equal(20f, sprite.Bounds.Width, 1);
    }
}
