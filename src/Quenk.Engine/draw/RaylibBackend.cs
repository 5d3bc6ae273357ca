using System.Numerics;
using Raylib_cs;

namespace Quenk.Engine;

/// <summary>
/// The drawing seam over Raylib: a resizable window, rectangles, textures, text in a TrueType font baked
/// with Latin and Cyrillic glyphs, clipping, the world camera, input and screen capture. The only code of
/// the client that calls Raylib. Text goes through a reused code-point buffer and round shapes through a reused
/// point buffer, so drawing allocates nothing. Round shapes get a soft edge of their own instead of multisampling,
/// which doubles the cost of a frame on a software renderer (the virtual display of the tests) for little gain.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend
{
    private const int FONT_BAKE_SIZE = 64;
    private const int DIRECT_ADVANCE_SLOTS = 0x500;

    private readonly Stack<RectF> _clips = new();
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly float[] _advance = new float[DIRECT_ADVANCE_SLOTS];
    private readonly Dictionary<int, float> _farAdvance = new();
    private const int MAX_SEGMENTS = 128;

    // Round shapes are solid to half a pixel inside their edge and fade out to a pixel past it.
    private const float FEATHER_IN = 0.5f;
    private const float FEATHER_OUT = 1f;

    // Circles smaller than this (joints of the figures, particles) are drawn plain: their edge is too short to step.
    private const float SOFT_EDGE_FROM = 4f;

    private int[] _codepoints = new int[256];
    private Font _font;
    private bool _hasFont;
    private int _nextTexture = 1;

    /// <param name="fontPath">A TrueType font; the first of <see cref="DefaultFontPaths"/> that exists when null.</param>
    public RaylibBackend(int width, int height, string title, string? fontPath = null, bool vsync = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Cannot open a window (is there a display?)");
        }

        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(vsync ? 60 : 0);
        LoadFont(fontPath ?? DefaultFontPaths.FirstOrDefault(File.Exists));
    }

    /// <summary>Fonts tried in order when none is given: one shipped in content/, then the system's DejaVu Sans.</summary>
    public static IReadOnlyList<string> DefaultFontPaths { get; } = new[]
    {
        Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float FrameSeconds => Raylib.GetFrameTime();

    public void PollInput(InputState input)
    {
        IReadOnlyList<Key> keys = InputState.AllKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            input.SetKey(keys[i], Raylib.IsKeyDown((KeyboardKey)(int)keys[i]));
        }

        input.SetMousePosition(Raylib.GetMousePosition());
        input.SetMouse(Engine.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouse(Engine.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouse(Engine.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddWheel(Raylib.GetMouseWheelMove());
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.AddChar(c);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepad(pad);
        if (!pad)
        {
            return;
        }

        foreach (Engine.GamepadAxis axis in AllAxes)
        {
            input.SetPadAxis(axis, Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)(int)axis));
        }

        foreach (Engine.GamepadButton button in AllButtons)
        {
            input.SetPadButton(button, Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)(int)button));
        }
    }

    private static readonly Engine.GamepadAxis[] AllAxes = Enum.GetValues<Engine.GamepadAxis>();

    private static readonly Engine.GamepadButton[] AllButtons = Enum.GetValues<Engine.GamepadButton>().Where(b => b != Engine.GamepadButton.None).ToArray();

    public void BeginFrame(Color32 clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToColor(clear));
    }

    public void EndFrame() => Raylib.EndDrawing();

    public void DrawRect(RectF rect, Color32 color) => Raylib.DrawRectangleRec(ToRect(rect), ToColor(color));

    public void DrawRectLines(RectF rect, float thickness, Color32 color) => Raylib.DrawRectangleLinesEx(ToRect(rect), thickness, ToColor(color));

    public void DrawCircle(Vector2 centre, float radius, Color32 color)
    {
        if (radius <= 0f || color.A == 0)
        {
            return;
        }

        // The body to half a pixel inside the edge, and the edge as a band at half strength: two calls of Raylib's
        // own, as cheap as a plain circle, with the stair steps of the edge softened.
        int segments = Segments(radius);
        if (radius < SOFT_EDGE_FROM)
        {
            Raylib.DrawCircleSector(centre, radius, 0f, 360f, segments, ToColor(color));
            return;
        }

        Raylib.DrawCircleSector(centre, radius - FEATHER_IN, 0f, 360f, segments, ToColor(color));
        Raylib.DrawRing(centre, radius - FEATHER_IN, radius + FEATHER_OUT, 0f, 360f, segments, ToColor(Half(color)));
    }

    public void DrawEllipse(Vector2 centre, Vector2 radii, Color32 color)
    {
        if (radii.X <= 0f || radii.Y <= 0f || color.A == 0)
        {
            return;
        }

        if (MathF.Abs(radii.X - radii.Y) < 0.25f)
        {
            DrawCircle(centre, (radii.X + radii.Y) / 2f, color);
            return;
        }

        // The solid body, then a soft edge that fades out over about a pixel and a half.
        int segments = Segments(Math.Max(radii.X, radii.Y));
        Vector2 body = Shrink(radii, FEATHER_IN);
        Band(centre, Vector2.Zero, body, color, color, 0f, MathF.Tau, segments);
        Band(centre, body, Grow(radii, FEATHER_OUT), color, color.WithAlpha(0), 0f, MathF.Tau, segments);
    }

    public void DrawRing(Vector2 centre, Vector2 radii, float thickness, Color32 color, float startDeg = 0f, float sweepDeg = 360f)
    {
        if (radii.X <= 0f || radii.Y <= 0f || thickness <= 0f || sweepDeg <= 0f || color.A == 0)
        {
            return;
        }

        if (MathF.Abs(radii.X - radii.Y) < 0.25f)
        {
            // A round band: Raylib's ring for its core and one at half strength on each side for its edges.
            float r = (radii.X + radii.Y) / 2f;
            float width = Math.Min(thickness, r);
            int count = Math.Max(4, (int)MathF.Ceiling(Segments(r) * Math.Min(sweepDeg, 360f) / 360f));
            float from = startDeg - 90f;
            float to = from + Math.Min(sweepDeg, 360f);
            float edge = Math.Min(FEATHER_IN, width / 4f);
            Color32 half = Half(color);
            Raylib.DrawRing(centre, r - width + edge, r - edge, from, to, count, ToColor(color));
            Raylib.DrawRing(centre, r - edge, r + FEATHER_OUT, from, to, count, ToColor(half));
            if (r - width - FEATHER_OUT > 0f)
            {
                Raylib.DrawRing(centre, r - width - FEATHER_OUT, r - width + edge, from, to, count, ToColor(half));
            }

            return;
        }

        float sweep = Math.Min(sweepDeg, 360f) * MathF.PI / 180f;
        float start = startDeg * MathF.PI / 180f;
        int segments = Math.Max(4, (int)MathF.Ceiling(Segments(Math.Max(radii.X, radii.Y)) * sweep / MathF.Tau));
        float t = Math.Min(thickness, Math.Min(radii.X, radii.Y));

        // A core as wide as the band less its soft edges (a thin band keeps a core half its width), and an edge
        // fading out on each side.
        float soft = Math.Min(FEATHER_IN, t / 4f);
        Vector2 outer = Shrink(radii, soft);
        Vector2 inner = Shrink(radii, t - soft);
        Color32 clear = color.WithAlpha(0);
        Band(centre, inner, outer, color, color, start, sweep, segments);
        Band(centre, outer, Grow(radii, FEATHER_OUT), color, clear, start, sweep, segments);
        Band(centre, Shrink(radii, t + FEATHER_OUT), inner, clear, color, start, sweep, segments);
    }

    public void DrawRoundedRectLines(RectF rect, float radius, float thickness, Color32 color)
    {
        float shorter = Math.Min(rect.Width, rect.Height);
        if (shorter <= 0 || thickness <= 0)
        {
            return;
        }

        // Raylib draws the line outside the rectangle it is given: give it the rectangle less the line.
        float t = Math.Min(thickness, shorter / 2f);
        var inner = new RectF(rect.X + t, rect.Y + t, rect.Width - (2f * t), rect.Height - (2f * t));
        float innerShorter = Math.Min(inner.Width, inner.Height);
        float roundness = innerShorter <= 0 ? 0f : Math.Clamp((2f * Math.Max(0f, radius - t)) / innerShorter, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(ToRect(inner), roundness, CornerSegments(radius), t, ToColor(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color32 color) => Raylib.DrawLineEx(from, to, thickness, ToColor(color));

    public void DrawRoundedRect(RectF rect, float radius, Color32 color)
    {
        float shorter = Math.Min(rect.Width, rect.Height);
        if (shorter <= 0)
        {
            return;
        }

        // Raylib takes the roundness as a fraction of the shorter side.
        Raylib.DrawRectangleRounded(ToRect(rect), Math.Clamp((2f * radius) / shorter, 0f, 1f), CornerSegments(radius), ToColor(color));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        // Raylib fills counter-clockwise triangles only (in screen coordinates, y down).
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            Raylib.DrawTriangle(a, c, b, ToColor(color));
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, ToColor(color));
        }
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF destination, Color32 tint)
    {
        if (_textures.TryGetValue(texture.Id, out Texture2D t))
        {
            Raylib.DrawTexturePro(t, ToRect(source), ToRect(destination), Vector2.Zero, 0f, ToColor(tint));
        }
    }

    public void DrawText(string text, Vector2 position, float size, Color32 color)
    {
        if (!_hasFont)
        {
            Raylib.DrawText(text, (int)position.X, (int)position.Y, (int)size, ToColor(color));
            return;
        }

        int count = ToCodepoints(text);
        fixed (int* points = _codepoints)
        {
            Raylib.DrawTextCodepoints(_font, points, count, position, size, Spacing(size), ToColor(color));
        }
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (!_hasFont)
        {
            return new Vector2(Raylib.MeasureText(text, (int)size), size);
        }

        float scale = size / _font.BaseSize;
        float width = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            width += Advance(NextCodepoint(text, ref i)) * scale;
            count++;
        }

        if (count > 1)
        {
            width += Spacing(size) * (count - 1);
        }

        return new Vector2(width, size);
    }

    public void PushClip(RectF rect)
    {
        _clips.Push(rect);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)Math.Ceiling(rect.Width), (int)Math.Ceiling(rect.Height));
    }

    public void PopClip()
    {
        _clips.Pop();
        Raylib.EndScissorMode();
        if (_clips.Count > 0)
        {
            RectF outer = _clips.Peek();
            Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)Math.Ceiling(outer.Width), (int)Math.Ceiling(outer.Height));
        }
    }

    public void BeginWorld(Camera2DState camera) =>
        Raylib.BeginMode2D(new Camera2D(camera.Offset, camera.Target, 0f, camera.Zoom));

    public void EndWorld() => Raylib.EndMode2D();

    public TextureHandle LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("Texture not found: " + path, Log.Type.Engine);
            return default;
        }

        Texture2D texture = Raylib.LoadTexture(path);
        int id = _nextTexture++;
        _textures[id] = texture;
        return new TextureHandle(id, texture.Width, texture.Height);
    }

    public bool CaptureScreen(string path)
    {
        // Flush what was batched this frame, then read the frame before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }

            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (Texture2D texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
        if (_hasFont)
        {
            Raylib.UnloadFont(_font);
            _hasFont = false;
        }

        Raylib.CloseWindow();
    }

    private void LoadFont(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            Log.Warning("No TrueType font found; text falls back to the built-in ASCII font", Log.Type.Engine);
            return;
        }

        int[] points = FontCodepoints.Build();
        _font = Raylib.LoadFontEx(path, FONT_BAKE_SIZE, points, points.Length);
        _hasFont = _font.GlyphCount > 0;
        if (!_hasFont)
        {
            Log.Warning("Font " + path + " could not be loaded; text falls back to the built-in ASCII font", Log.Type.Engine);
            return;
        }

        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        UseFontAtlasForShapes();
        for (int c = 0; c < DIRECT_ADVANCE_SLOTS; c++)
        {
            _advance[c] = GlyphAdvance(c);
        }
    }

    /// <summary>
    /// Rectangles are drawn from a solid patch of the font atlas, so rectangles and text share one texture and
    /// a frame of widgets goes to the GPU as one batch instead of one per switch between a box and its caption.
    /// </summary>
    private void UseFontAtlasForShapes()
    {
        int index = Raylib.GetGlyphIndex(_font, FontCodepoints.FULL_BLOCK);
        if (_font.Glyphs[index].Value != FontCodepoints.FULL_BLOCK)
        {
            return;
        }

        Rectangle block = _font.Recs[index];
        const float inset = 3f;
        if (block.Width <= 2 * inset || block.Height <= 2 * inset)
        {
            return;
        }

        Raylib.SetShapesTexture(_font.Texture, new Rectangle(block.X + inset, block.Y + inset, block.Width - (2 * inset), block.Height - (2 * inset)));
    }

    private float Advance(int codepoint)
    {
        if (codepoint >= 0 && codepoint < DIRECT_ADVANCE_SLOTS)
        {
            return _advance[codepoint];
        }

        if (!_farAdvance.TryGetValue(codepoint, out float advance))
        {
            advance = GlyphAdvance(codepoint);
            _farAdvance[codepoint] = advance;
        }

        return advance;
    }

    private float GlyphAdvance(int codepoint)
    {
        int index = Raylib.GetGlyphIndex(_font, codepoint);
        GlyphInfo glyph = _font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
    }

    /// <summary>Extra room between two glyphs at <paramref name="size"/>.</summary>
    internal static float Spacing(float size) => size / 24f;

    private static Color32 Half(Color32 color) => color.WithAlpha((byte)(color.A / 2));

    private static Vector2 Shrink(Vector2 radii, float by) => new(Math.Max(0f, radii.X - by), Math.Max(0f, radii.Y - by));

    private static Vector2 Grow(Vector2 radii, float by) => new(radii.X + by, radii.Y + by);

    /// <summary>
    /// The band between two ellipses around <paramref name="centre"/>, coloured from <paramref name="innerColor"/> at
    /// the inner edge to <paramref name="outerColor"/> at the outer, over the angles from <paramref name="start"/>
    /// (radians, 0 at the top, clockwise on screen) through <paramref name="sweep"/>. Drawn as quads of the shapes
    /// texture, as Raylib's own shapes are, so it joins the frame's one batch.
    /// </summary>
    private static void Band(Vector2 centre, Vector2 inner, Vector2 outer, Color32 innerColor, Color32 outerColor, float start, float sweep, int segments)
    {
        if (outer.X <= inner.X && outer.Y <= inner.Y)
        {
            return;
        }

        Texture2D texture = Raylib.GetShapesTexture();
        Rectangle patch = Raylib.GetShapesTextureRectangle();
        float u = (patch.X + (patch.Width / 2f)) / Math.Max(1, texture.Width);
        float v = (patch.Y + (patch.Height / 2f)) / Math.Max(1, texture.Height);
        Rlgl.CheckRenderBatchLimit(4 * segments);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        float step = sweep / segments;
        float sin0 = MathF.Sin(start);
        float cos0 = MathF.Cos(start);
        for (int i = 0; i < segments; i++)
        {
            float a1 = start + (step * (i + 1));
            float sin1 = MathF.Sin(a1);
            float cos1 = MathF.Cos(a1);

            // Outer then inner at the first angle, inner then outer at the next: the winding Raylib fills.
            Vertex(outerColor, u, v, centre.X + (sin0 * outer.X), centre.Y - (cos0 * outer.Y));
            Vertex(innerColor, u, v, centre.X + (sin0 * inner.X), centre.Y - (cos0 * inner.Y));
            Vertex(innerColor, u, v, centre.X + (sin1 * inner.X), centre.Y - (cos1 * inner.Y));
            Vertex(outerColor, u, v, centre.X + (sin1 * outer.X), centre.Y - (cos1 * outer.Y));
            sin0 = sin1;
            cos0 = cos1;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Color32 color, float u, float v, float x, float y)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Segments of a whole circle of <paramref name="radius"/> pixels: about one every 5 pixels of edge, 10 to 128.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(MathF.Tau * radius / 5f), 10, MAX_SEGMENTS);

    private static int CornerSegments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    /// <summary>The code point at <paramref name="i"/>; a surrogate pair moves <paramref name="i"/> to its second half.</summary>
    private static int NextCodepoint(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return codepoint;
        }

        return text[i];
    }

    private int ToCodepoints(string text)
    {
        if (_codepoints.Length < text.Length)
        {
            _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        }

        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            _codepoints[count++] = NextCodepoint(text, ref i);
        }

        return count;
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
