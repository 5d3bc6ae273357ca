using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// The drawing seam without a window: it measures text with a fixed advance (or with a real font's advances),
/// keeps the texts of the last completed frame so tests can read the screen, records where every text, opaque
/// box and marked picture went (for the layout check), and takes its input from what the test queued.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    /// <summary>Advance of one character as a fraction of the text size, without a font.</summary>
    public const float CHAR_ADVANCE = 0.5f;

    /// <summary>Boxes at least this opaque hide what was drawn under them.</summary>
    private const byte OPAQUE = 200;

    private readonly List<string> _frameTexts = new();
    private readonly List<string> _lastTexts = new();
    private readonly List<DrawnItem> _frameItems = new();
    private readonly List<DrawnItem> _lastItems = new();
    private readonly Stack<RectF> _clips = new();
    private readonly Queue<Action<InputState>> _pendingInput = new();
    private readonly HeadlessFont? _font;
    private Widget? _owner;
    private Camera2DState? _camera;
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

    /// <summary>What the frame being drawn has drawn so far, in drawing order (read it from <see cref="EngineHost.Captured"/>).</summary>
    public IReadOnlyList<DrawnItem> FrameItems => _frameItems;

    /// <summary>What the last completed frame drew, in drawing order.</summary>
    public IReadOnlyList<DrawnItem> LastItems => _lastItems;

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
        _owner = null;
        _camera = null;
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

    public void DrawingWidget(Widget? widget) => _owner = widget;

    public void MarkIcon(RectF bounds, bool round) => Record(DrawnKind.Icon, bounds, string.Empty, round);

    public void DrawRect(RectF rect, Color32 color)
    {
        _drawCalls++;
        RecordFill(rect, color);
    }

    public void DrawRectLines(RectF rect, float thickness, Color32 color) => _drawCalls++;

    public void DrawCircle(Vector2 centre, float radius, Color32 color) => _drawCalls++;

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => _drawCalls++;

    public void DrawRoundedRect(RectF rect, float radius, Color32 color)
    {
        _drawCalls++;
        RecordFill(rect, color);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => _drawCalls++;

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint) => _drawCalls++;

    public void DrawText(string text, Vector2 position, float size, Color32 color)
    {
        _drawCalls++;
        _frameTexts.Add(text);
        Vector2 extent = MeasureText(text, size);
        Record(DrawnKind.Text, new RectF(position.X, position.Y, extent.X, extent.Y), text, round: false);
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

    public void BeginWorld(Camera2DState camera) => _camera = camera;

    public void EndWorld() => _camera = null;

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

    private void RecordFill(RectF rect, Color32 color)
    {
        if (color.A >= OPAQUE)
        {
            Record(DrawnKind.Fill, rect, string.Empty, round: false);
        }
    }

    private void Record(DrawnKind kind, RectF bounds, string text, bool round)
    {
        if (_camera is Camera2DState camera)
        {
            // World drawing goes through the camera, as the window's 2D mode does: world point Target lands on Offset.
            float x = ((bounds.X - camera.Target.X) * camera.Zoom) + camera.Offset.X;
            float y = ((bounds.Y - camera.Target.Y) * camera.Zoom) + camera.Offset.Y;
            float w = bounds.Width * camera.Zoom;
            float h = bounds.Height * camera.Zoom;
            bounds = new RectF(Math.Min(x, x + w), Math.Min(y, y + h), Math.Abs(w), Math.Abs(h));
        }

        RectF clip = _clips.Count > 0 ? _clips.Peek() : new RectF(0, 0, ScreenWidth, ScreenHeight);
        _frameItems.Add(new DrawnItem(kind, bounds, clip, _camera == null ? _owner : null, text, round));
    }
}
