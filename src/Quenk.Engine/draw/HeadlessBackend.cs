using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// The drawing seam without a window: it measures text with a fixed advance, keeps the texts of the last
/// completed frame so tests can read the screen, and takes its input from what the test queued.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    /// <summary>Advance of one character as a fraction of the text size.</summary>
    public const float CHAR_ADVANCE = 0.5f;

    private readonly List<string> _frameTexts = new();
    private readonly List<string> _lastTexts = new();
    private readonly Queue<Action<InputState>> _pendingInput = new();
    private int _nextTexture = 1;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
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
        _drawCalls = 0;
    }

    public void EndFrame()
    {
        _lastTexts.Clear();
        _lastTexts.AddRange(_frameTexts);
        LastDrawCalls = _drawCalls;
    }

    public void DrawRect(RectF rect, Color32 color) => _drawCalls++;

    public void DrawRectLines(RectF rect, float thickness, Color32 color) => _drawCalls++;

    public void DrawCircle(Vector2 centre, float radius, Color32 color) => _drawCalls++;

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => _drawCalls++;

    public void DrawRoundedRect(RectF rect, float radius, Color32 color) => _drawCalls++;

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => _drawCalls++;

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint) => _drawCalls++;

    public void DrawText(string text, Vector2 position, float size, Color32 color)
    {
        _drawCalls++;
        _frameTexts.Add(text);
    }

    public Vector2 MeasureText(string text, float size)
    {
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

    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }

    public void BeginWorld(Camera2DState camera)
    {
    }

    public void EndWorld()
    {
    }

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
}
