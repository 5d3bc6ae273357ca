/*
 * Runs the engine's layout check over small named screens, some broken and some sound. A theory
 * passes a fixture name to Build, which creates the nodes; one frame then draws them and
 * LayoutFaults reports on what was drawn. Broken screens must yield a message containing the
 * expected fragment, and sound ones must yield no message. Adding a case takes a new branch in
 * Build and its name in one of the two theories.
 */
using Quenk.Engine;

namespace Quenk.Engine.Tests;

/// <summary>The layout check names what a player would see as broken, and leaves alone what an opaque box hides.</summary>
public sealed class LayoutCheckTests
{
    /// <summary>A widget that marks its rectangle as a picture no text may cover (a face, an icon).</summary>
    private sealed class Face : Widget
    {
        public bool Round { get; set; }

        /// <summary>
        /// Draws nothing visible: it only marks its rectangle, as a square or a round picture, for
        /// the layout check to compare texts against.
        /// </summary>
        protected override void Draw(IRenderBackend backend) => backend.MarkIcon(Rect, Round);
    }

    /// <summary>
    /// Pairs a fixture name with a fragment of the message it must cause. The fragments quote node
    /// names and label texts from Build, so renaming a node or rewording a label there can break a
    /// case here.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "outside", "runs outside its widget" },
        { "outside-card", "runs outside the box of Card" },
        { "cut", "is cut by the screen's edge" },
        { "over-text", "overlaps \"Second line\"" },
        { "over-face", "is over a picture drawn by Face" },
        { "over-round-face", "is over a picture drawn by Face" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_screen_is_named(string fixture, string fault)
    {
        using var engine = new HeadlessEngine();
        Build(engine, fixture);
        engine.Frame();

        List<string> faults = engine.LayoutFaults();
        // Looks for the fragment among the faults, so a fixture may cause further faults without
        // failing.
        Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("clean")]
    [InlineData("hidden-by-box")]
    [InlineData("beside-round-face")]
    [InlineData("same-label-lines")]
    [InlineData("scrolled-row")]
    public void A_sound_screen_has_no_fault(string fixture)
    {
        using var engine = new HeadlessEngine();
        Build(engine, fixture);
        engine.Frame();

        Assert.Empty(engine.LayoutFaults());
    }

    private static void Build(HeadlessEngine engine, string fixture)
    {
        Node root = engine.Host.Scenes.CreateNode("Screen");
        switch (fixture)
        {
            case "clean":
                // The title lies at x 110 to 490 within a card that spans 100 to 500, and the
                // other label starts at 600, clear of both.
                Text(Card(root, 100, 100, 400, 200).Node, "Title", "A short title", 10, 10, 380, 40);
                Text(root, "Other", "Elsewhere", 600, 100, 300, 40);
                break;
            case "outside":
                // The box is only 80 wide for 38 characters at size 24, and wrapping is not turned
                // on.
                Text(root, "Narrow", "A text far too long for its little box", 100, 100, 80, 30);
                break;
            case "outside-card":
                // The caption's box is relative to the card and spans 250 to 450 on screen, while
                // the card ends at 300. The text fits its own box but leaves the card's.
                Text(Card(root, 100, 100, 200, 100).Node, "Caption", "A caption", 150, 10, 200, 40);
                break;
            case "cut":
                // The box runs from 1200 to 1500, so a text centred in it passes the right edge of
                // the screen.
                Text(root, "Edge", "Past the right edge", 1200, 100, 300, 40);
                break;
            case "over-text":
                Text(root, "First", "First line", 100, 100, 300, 40);
                // The second box starts 10 below the first and both are 40 high, so the two lines
                // share most of their height.
                Text(root, "Second", "Second line", 100, 110, 300, 40);
                break;
            case "over-face":
            case "over-round-face":
                // The text crosses the face itself, square or round, not only its square's corner.
                Text(root, "Name", "A name on a head", 100, 100, 300, 40);
                // The face is centred on (250, 110) and the middle of the text is at (250, 120),
                // well inside the 30 radius. Both fixtures share these numbers and differ only in
                // shape.
                AddFace(root, 220, 80, 60, 60, round: fixture == "over-round-face");
                break;
            case "beside-round-face":
                // The text meets the round face's square corner only, not the face itself.
                Text(root, "Name", "Name", 100, 100, 120, 30);
                AddFace(root, 205, 118, 60, 60, round: true);
                break;
            case "hidden-by-box":
                Text(root, "Under", "Under a window", 100, 100, 300, 40);
                // The window is created after the label, so it draws on top of it. It spans 50 to
                // 550 by 50 to 350 and hides the label completely.
                Panel window = root.CreateChild("Window").AddComponent<Panel>();
                // The alpha of 255 matters: the check passes over a hidden text only where the box
                // above it is opaque.
                window.Color = new Color32(20, 20, 30, 255);
                window.Place(50, 50, 500, 300);
                // Placed relative to the window, this text lands at (100, 100), right over the
                // hidden label, so the case would report an overlap if hidden texts were still
                // compared.
                Text(window.Node, "Over", "The window's own text", 50, 50, 400, 40);
                break;
            case "same-label-lines":
                // Both lines belong to one label, which must not be reported as overlapping
                // itself.
                Text(root, "Lines", "One line\nAnother line", 100, 100, 300, 80);
                break;
            case "scrolled-row":
                // A row half scrolled out of its list is cut by the list, as a player expects.
                ScrollList list = root.CreateChild("List").AddComponent<ScrollList>();
                // Row 1 spans 50 to 100 and the list ends at 75, so the list's clip cuts through
                // that row.
                list.Place(0, 0, 400, 75);
                list.ItemHeight = 50;
                list.Spacing = 0;
                for (int i = 0; i < 3; i++)
                {
                    list.Node.CreateChild("Row" + i).AddComponent<Button>().Text = "Row " + i;
                }

                break;
            default:
                // An unknown name must throw: an empty screen has no faults, so a mistyped fixture
                // would otherwise pass as sound.
                throw new ArgumentException(fixture);
        }
    }

    private static Panel Card(Node parent, float x, float y, float width, float height)
    {
        // The node's name appears in the expected message "runs outside the box of Card".
        Panel card = parent.CreateChild("Card").AddComponent<Panel>();
        card.Color = new Color32(40, 40, 60, 255);
        card.Place(x, y, width, height);
        return card;
    }

    private static void AddFace(Node parent, float x, float y, float width, float height, bool round)
    {
        Face face = parent.CreateChild("Face").AddComponent<Face>();
        face.Round = round;
        face.Place(x, y, width, height);
    }

    private static Label Text(Node parent, string name, string text, float x, float y, float width, float height)
    {
        Label label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = 24;
        label.Place(x, y, width, height);
        return label;
    }
}
