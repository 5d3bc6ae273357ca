/*
 * Covers the widgets through what a player would do: click, press keys, type and scroll. Nodes are
 * built first, then a frame lays them out, because rectangles and click targets depend on that
 * layout; later input goes through helpers such as Click, Tap and TypeInto. Widgets are addressed
 * by node name. Positions are relative to the parent and scale with the window.
 */
using System.Numerics;
using Quenk.Engine;

namespace Quenk.Engine.Tests;

public sealed class WidgetTests
{
    [Fact]
    public void A_button_clicked_by_name_runs_its_callbacks_in_order_and_a_modal_layer_keeps_clicks_from_what_lies_beneath()
    {
        using var engine = new HeadlessEngine();
        var calls = new List<string>();
        Node screen = engine.Host.Scenes.CreateNode("Screen");
        Button play = screen.CreateChild("Play").AddComponent<Button>();
        play.Place(100, 100, 200, 60);
        play.Text = "Play";
        play.AddOnClick(() => calls.Add("first"));
        play.AddOnClick(() => calls.Add("second"));
        engine.Frame();

        engine.Click("Play");
        Assert.Equal(new[] { "first", "second" }, calls);

        Node modal = engine.Host.Scenes.CreateNode("Modal");
        modal.SortOrder = 10;
        modal.AddComponent<ModalLayer>();
        Button ok = modal.CreateChild("Ok").AddComponent<Button>();
        // The centred button does not reach Play, which sits near the top left. What covers Play
        // is the modal layer itself.
        ok.PlaceCentered(120, 50);
        ok.AddOnClick(() => calls.Add("ok"));
        engine.Frame();

        var covered = Assert.Throws<InvalidOperationException>(() => engine.Click("Play"));
        Assert.Contains("covered by 'Modal'", covered.Message);
        engine.Click("Ok");
        Assert.Equal(new[] { "first", "second", "ok" }, calls);
        // A covered widget cannot be clicked but is still drawn, so its text still counts as
        // shown.
        Assert.True(engine.Shows("Play"));
    }

    [Fact]
    public void Tab_moves_the_focus_over_the_widgets_above_the_top_modal_and_Enter_or_Space_activates_it()
    {
        using var engine = new HeadlessEngine();
        Node screen = engine.Host.Scenes.CreateNode("Screen");
        Button below = screen.CreateChild("Below").AddComponent<Button>();
        below.Place(0, 0, 100, 40);
        Node modal = engine.Host.Scenes.CreateNode("Modal");
        modal.SortOrder = 5;
        modal.AddComponent<ModalLayer>();
        Button a = modal.CreateChild("A").AddComponent<Button>();
        a.Place(0, 100, 100, 40);
        Toggle b = modal.CreateChild("B").AddComponent<Toggle>();
        b.Place(0, 200, 100, 40);
        int aClicks = 0;
        a.AddOnClick(() => aClicks++);
        engine.Frame();

        engine.Tap(Key.Tab);
        Assert.Same(a, engine.Host.Ui.Focused);
        engine.Tap(Key.Enter);
        Assert.Equal(1, aClicks);
        engine.Tap(Key.Tab);
        Assert.Same(b, engine.Host.Ui.Focused);
        engine.Tap(Key.Space);
        Assert.True(b.IsOn);
        // B is the last widget in the modal, so the focus wraps round to A and never goes to
        // Below.
        engine.Tap(Key.Tab);
        Assert.Same(a, engine.Host.Ui.Focused);
        Assert.Equal(0, below.ClickCount);
    }

    [Fact]
    public void A_text_field_takes_accented_and_astral_characters_up_to_its_limit_deletes_whole_characters_and_submits_on_Enter()
    {
        using var engine = new HeadlessEngine();
        TextField field = engine.Host.Scenes.CreateNode("Nick").AddComponent<TextField>();
        field.PlaceCentered(400, 50);
        field.MaxLength = 6;
        string? submitted = null;
        field.Submitted += text => submitted = text;
        engine.Frame();

        engine.TypeInto("Nick", "Żółw😀xyz");
        // The limit counts whole characters: Ż, ó, ł, w, the emoji and x make 6, although the
        // emoji takes two UTF-16 units and the string's Length is 7.
        Assert.Equal("Żółw😀x", field.Text);
        engine.Tap(Key.Backspace);
        // The first Backspace removes x and the second the whole emoji; removing one UTF-16 unit
        // would leave half a surrogate pair behind.
        engine.Tap(Key.Backspace);
        Assert.Equal("Żółw", field.Text);
        engine.Tap(Key.Enter);

        Assert.Equal("Żółw", submitted);
        Assert.True(engine.Shows("Żółw"));
    }

    [Fact]
    public void Layout_keeps_its_shape_and_scales_with_the_window()
    {
        using var engine = new HeadlessEngine(width: 1280, height: 720);
        Node screen = engine.Host.Scenes.CreateNode("Screen");
        Panel full = screen.AddComponent<Panel>();
        full.Stretch(10);
        Button corner = screen.CreateChild("Corner").AddComponent<Button>();
        corner.Place(20, 20, 100, 50);
        Label centre = screen.CreateChild("Centre").AddComponent<Label>();
        centre.PlaceCentered(200, 40);
        engine.Frame();
        Assert.Equal(new RectF(10, 10, 1260, 700), full.Rect);
        // The corner button is offset from its parent, not from the screen: the panel starts at
        // 10, and 10 + 20 = 30.
        Assert.Equal(new RectF(30, 30, 100, 50), corner.Rect);

        engine.Backend.Resize(2560, 1440);
        engine.Frame();

        Assert.Equal(2f, engine.Host.Ui.Scale);
        // The margin scales too: 10 becomes 20 on each side, so the width is 2560 - 40 = 2520 and
        // the height is 1440 - 40 = 1400.
        Assert.Equal(new RectF(20, 20, 2520, 1400), full.Rect);
        Assert.Equal(new RectF(60, 60, 200, 100), corner.Rect);
        Assert.Equal(new Vector2(1280, 720), centre.Rect.Center);
    }

    [Fact]
    public void A_scroll_list_stacks_its_rows_scrolls_with_the_wheel_within_its_content_and_rows_out_of_view_take_no_clicks()
    {
        using var engine = new HeadlessEngine();
        ScrollList list = engine.Host.Scenes.CreateNode("List").AddComponent<ScrollList>();
        list.Place(0, 0, 400, 200);
        list.ItemHeight = 50;
        list.Spacing = 0;
        for (int i = 0; i < 10; i++)
        {
            Button row = list.Node.CreateChild("Row" + i).AddComponent<Button>();
            row.Text = "Row " + i;
        }

        engine.Frame();
        engine.Frame();
        // Ten rows of 50 make 500 of content in a view of 200, which leaves 300 to scroll.
        Assert.Equal(300f, list.MaxScroll);
        // Row 5 starts at 250, below the 200 high view, so Click must throw and not reach a row
        // that is out of sight.
        Assert.Throws<InvalidOperationException>(() => engine.Click("Row5"));

        engine.Backend.QueueInput(i =>
        {
            // The pointer is placed over the list before the wheel turns. The turn is far larger
            // than the content, so that the offset has to be clamped to 300.
            i.SetMousePosition(new Vector2(100, 100));
            i.AddWheel(-100);
        });
        engine.Run(2);

        Assert.Equal(300f, list.ScrollOffset);
        // Row 8 starts at 400, and less the scroll of 300 it lies at 100 to 150, inside the view.
        engine.Click("Row8");
        Assert.Equal(1, engine.Widget<Button>("Row8").ClickCount);
    }

    [Fact]
    public void A_progress_bar_clamps_its_value_and_reports_its_fill()
    {
        using var engine = new HeadlessEngine();
        ProgressBar bar = engine.Host.Scenes.CreateNode("Bar").AddComponent<ProgressBar>();
        // The range is set before the value, since Value is clamped to it on assignment: 12
        // becomes 9 and -1 becomes 0.
        bar.MinValue = 0;
        bar.MaxValue = 9;

        bar.Value = 4.5f;
        Assert.Equal(0.5f, bar.Fraction);
        bar.Value = 12;
        Assert.Equal(9, bar.Value);
        bar.Value = -1;
        Assert.Equal(0, bar.Value);
    }

    [Fact]
    public void A_wrapped_label_breaks_at_spaces_to_fit_and_at_line_breaks()
    {
        using var engine = new HeadlessEngine();
        Label label = engine.Host.Scenes.CreateNode("Body").AddComponent<Label>();
        label.Place(0, 0, 160, 200);
        label.FontSize = 20;
        label.Wrap = true;
        label.Text = "one two three four five\nsix";
        engine.Frame();

        // At size 20 the 13 characters of "one two three" fit in 160 and adding "four" would not.
        // The second line ends after "five" because of the line break, not for lack of room.
        Assert.Equal(new[] { "one two three", "four five", "six" }, engine.ScreenTexts);
    }
}
