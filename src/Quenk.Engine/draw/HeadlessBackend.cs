using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// The drawing seam without a window: it measures text with a fixed advance (or with the window's font, for the
/// layout check), records every drawing call of the last completed frame (what, where, in which colour, under
/// which clip, by which widget) and the pictures marked as ones text must not cover, so tests can read the
/// screen, and takes its input from what the test queued. Its lists are kept between frames: recording a steady
/// frame allocates nothing.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    /// <summary>Advance of one character as a fraction of the text size.</summary>
    public const float CHAR_ADVANCE = 0.5f;

    private readonly List<string> _frameTexts = new();
    private readonly List<string> _lastTexts = new();
    private readonly List<DrawnItem> _frameItems = new();
    private readonly List<DrawnItem> _lastItems = new();
    private readonly Stack<RectF> _clips = new();
    private Camera2DState? _world;
    private readonly Queue<Action<InputState>> _pendingInput = new();
    private readonly HeadlessFont? _font;
    private int _nextTexture = 1;

    /// <param name="font">Measures text as the window does; null measures with <see cref="CHAR_ADVANCE"/>.</param>
    public HeadlessBackend(int width = 1280, int height = 720, HeadlessFont? font = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _font = font;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public bool CloseRequested { get; set; }

    public float FrameSeconds => 1f / 60f;

    /// <summary>Rectangles and text lines drawn in the last completed frame.</summary>
    public int LastDrawCalls { get; private set; }

    private int _drawCalls;

    /// <summary>Texts drawn in the last completed frame, in drawing order.</summary>
    public IReadOnlyList<string> ScreenTexts => _lastTexts;

    /// <summary>Every drawing call of the last completed frame, in drawing order, in screen pixels.</summary>
    public IReadOnlyList<DrawnItem> Drawn => _lastItems;

    /// <summary>The calls of the frame being drawn so far (read them from <see cref="EngineHost.Captured"/>, before the frame ends).</summary>
    public IReadOnlyList<DrawnItem> FrameDrawn => _frameItems;

    /// <summary>The widget whose drawing is under way (the UI system sets it); recorded with each call.</summary>
    internal Widget? Owner { get; set; }

    /// <summary>Screenshots asked for, by path.</summary>
    public List<string> Captures { get; } = new();

    /// <summary>Changes the window size, as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Applies <paramref name="change"/> to the input at the start of the next frame.</summary>
    public void QueueInput(Action<InputState> change) => _pendingInput.Enqueue(change);

    /// <summary>Keeps a key down from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => QueueInput(i => i.SetKey(key, true));

    public void ReleaseKey(Key key) => QueueInput(i => i.SetKey(key, false));

    /// <summary>Presses a key in the next frame and releases it in the one after.</summary>
    public void TapKey(Key key)
    {
        QueueInput(i => i.SetKey(key, true));
        QueueInput(i => i.SetKey(key, false));
    }

    /// <summary>Types <paramref name="text"/> in the next frame.</summary>
    public void Type(string text) => QueueInput(i =>
    {
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            i.AddChar(rune.Value);
        }
    });

    public void PollInput(InputState input)
    {
        // One queued change per frame, so a press and its release land in two frames as a real one would.
        if (_pendingInput.TryDequeue(out Action<InputState>? change))
        {
            change(input);
        }
    }

    public void BeginFrame(Color32 clear)
    {
        _frameTexts.Clear();
        _frameItems.Clear();
        _clips.Clear();
        _world = null;
        Owner = null;
        _drawCalls = 0;
    }

    public void EndFrame()
    {
        _lastTexts.Clear();
        _lastTexts.AddRange(_frameTexts);
        _lastItems.Clear();
        _lastItems.AddRange(_frameItems);
        LastDrawCalls = _drawCalls;
    }

    public void MarkIcon(RectF bounds, bool round)
    {
        Record(round ? DrawKind.RoundIconMark : DrawKind.IconMark, bounds, Color32.Transparent);
        _drawCalls--;
    }

    public void DrawRect(RectF rect, Color32 color) => Record(DrawKind.Rect, rect, color);

    public void DrawRectLines(RectF rect, float thickness, Color32 color) => Record(DrawKind.RectLines, rect, color, thickness);

    public void DrawCircle(Vector2 centre, float radius, Color32 color) => DrawEllipse(centre, new Vector2(radius, radius), color);

    public void DrawEllipse(Vector2 centre, Vector2 radii, Color32 color) =>
        Record(DrawKind.Ellipse, new RectF(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2f, radii.Y * 2f), color);

    public void DrawRing(Vector2 centre, Vector2 radii, float thickness, Color32 color, float startDeg = 0f, float sweepDeg = 360f) =>
        Record(DrawKind.Ring, new RectF(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2f, radii.Y * 2f), color, thickness, Math.Min(360f, sweepDeg));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) =>
        Record(DrawKind.Line, new RectF(Math.Min(from.X, to.X), Math.Min(from.Y, to.Y), Math.Abs(to.X - from.X), Math.Abs(to.Y - from.Y)), color, thickness);

    public void DrawRoundedRect(RectF rect, float radius, Color32 color) => Record(DrawKind.RoundedRect, rect, color);

    public void DrawRoundedRectLines(RectF rect, float radius, float thickness, Color32 color) => Record(DrawKind.RoundedRectLines, rect, color, thickness);

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        float x = MathF.Min(a.X, MathF.Min(b.X, c.X));
        float y = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        Record(DrawKind.Triangle, new RectF(x, y, MathF.Max(a.X, MathF.Max(b.X, c.X)) - x, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - y), color);
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint) => Record(DrawKind.Texture, destination, tint);

    public void DrawText(string text, Vector2 position, float size, Color32 color)
    {
        _frameTexts.Add(text);
        Vector2 measured = MeasureText(text, size);
        Record(DrawKind.Text, new RectF(position.X, position.Y, measured.X, measured.Y), color, text: text, fontSize: size);
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (_font != null)
        {
            return _font.Measure(text, size);
        }

        int codepoints = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsLowSurrogate(text[i]))
            {
                codepoints++;
            }
        }

        return new Vector2(codepoints * size * CHAR_ADVANCE, size);
    }

    public void PushClip(RectF rect) => _clips.Push(_clips.Count > 0 ? rect.Intersect(_clips.Peek()) : rect);

    public void PopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.Pop();
        }
    }

    public void BeginWorld(Camera2DState camera) => _world = camera;

    public void EndWorld() => _world = null;

    public TextureHandle LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("Texture not found: " + path, Log.Type.Engine);
            return default;
        }

        return new TextureHandle(_nextTexture++, 64, 64);
    }

    public bool CaptureScreen(string path)
    {
        Captures.Add(path);
        return false;
    }

    public void Dispose()
    {
    }

    private void Record(DrawKind kind, RectF bounds, Color32 color, float thickness = 0f, float sweep = 0f, string? text = null, float fontSize = 0f)
    {
        _drawCalls++;
        if (_world is Camera2DState camera)
        {
            // World calls are recorded where the camera puts them on screen.
            Vector2 min = ((new Vector2(bounds.X, bounds.Y) - camera.Target) * camera.Zoom) + camera.Offset;
            bounds = new RectF(min.X, min.Y, bounds.Width * camera.Zoom, bounds.Height * camera.Zoom);
            thickness *= camera.Zoom;
        }

        RectF clip = _clips.Count > 0 ? _clips.Peek() : new RectF(0, 0, ScreenWidth, ScreenHeight);
        _frameItems.Add(new DrawnItem(kind, bounds, color, clip, _world == null ? Owner : null, thickness, sweep, text, fontSize));
    }
}
