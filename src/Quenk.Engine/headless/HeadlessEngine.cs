using Quenk.Client.Timing;

namespace Quenk.Engine;

/// <summary>
/// An engine on the headless side of the drawing seam, driven frame by frame on a manual clock: tests run
/// scenes, click widgets by name, type into them and read the texts on screen, all on exact frames.
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    private readonly HeadlessFrameDriver _clockScope;

    /// <param name="font">Measures text as the window does (for layout checks); null measures with a fixed advance.</param>
    public HeadlessEngine(ManualClock? clock = null, int frameMs = 16, int width = 1280, int height = 720, HeadlessFont? font = null)
    {
        Clock = clock ?? new ManualClock();
        FrameMs = frameMs;
        _clockScope = new HeadlessFrameDriver(Clock, frameMs);
        Backend = new HeadlessBackend(width, height, font);
        Host = new EngineHost(Backend);
    }

    public ManualClock Clock { get; }

    public int FrameMs { get; }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    /// <summary>The texts drawn in the last frame.</summary>
    public IReadOnlyList<string> ScreenTexts => Backend.ScreenTexts;

    /// <summary>The texts drawn in the last frame, one per line.</summary>
    public string ScreenText => string.Join("\n", Backend.ScreenTexts);

    /// <summary>The layout faults of the frame being drawn (call it from <see cref="EngineHost.Captured"/>) or else of the last one.</summary>
    public List<string> LayoutFaults(bool frameBeingDrawn = false) =>
        LayoutCheck.Find(frameBeingDrawn ? Backend.FrameDrawn : Backend.Drawn, Backend.ScreenWidth, Backend.ScreenHeight);

    /// <summary>Moves the clock by one frame and runs it.</summary>
    public void Frame()
    {
        Clock.Advance(FrameMs);
        Host.RunFrame(FrameMs / 1000f);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed on the clock.</summary>
    public void RunSeconds(double seconds) => Run((int)Math.Ceiling(seconds * 1000.0 / FrameMs));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    /// <summary>True when some text drawn in the last frame contains <paramref name="text"/>.</summary>
    public bool Shows(string text)
    {
        IReadOnlyList<string> texts = Backend.ScreenTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            if (texts[i].Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The widget on the node named <paramref name="name"/> drawn in the last frame; throws when there is none.</summary>
    public T Widget<T>(string name)
        where T : Widget =>
        Host.Ui.Find<T>(name) ?? throw new InvalidOperationException("no " + typeof(T).Name + " named '" + name + "' on screen");

    /// <summary>
    /// Clicks the widget on the node named <paramref name="name"/> with the mouse, as a player would: moves the
    /// mouse to its centre, presses in one frame and releases in the next. Throws when the widget is not on
    /// screen or something above it (a modal layer, another widget) takes the click.
    /// </summary>
    public void Click(string name)
    {
        Widget widget = Widget<Widget>(name);
        System.Numerics.Vector2 centre = widget.VisibleRect.Center;
        Backend.QueueInput(i =>
        {
            i.SetMousePosition(centre);
            i.SetMouse(MouseButton.Left, true);
        });
        Frame();
        Widget? hit = Host.Ui.Hovered;
        if (hit != widget)
        {
            Backend.QueueInput(i => i.SetMouse(MouseButton.Left, false));
            Frame();
            throw new InvalidOperationException("'" + name + "' is covered by " + (hit == null ? "nothing that takes the mouse" : "'" + hit.Node.Name + "'"));
        }

        Backend.QueueInput(i => i.SetMouse(MouseButton.Left, false));
        Frame();
    }

    /// <summary>Clicks the text field named <paramref name="name"/> and types <paramref name="text"/> into it.</summary>
    public void TypeInto(string name, string text)
    {
        Click(name);
        Backend.Type(text);
        Frame();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Backend.TapKey(key);
        Run(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        _clockScope.Dispose();
    }
}
