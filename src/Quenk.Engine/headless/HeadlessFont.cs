using Raylib_cs;

namespace Quenk.Engine;

/// <summary>
/// The advances of a TrueType font's glyphs, read on the CPU (no window, no GPU) exactly as the window's backend
/// bakes them, so a headless frame measures and wraps text as the real window does.
/// </summary>
public sealed class HeadlessFont
{
    private const int BAKE_SIZE = 64;

    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallback;

    private HeadlessFont(Dictionary<int, float> advance)
    {
        _advance = advance;
        _fallback = advance.TryGetValue('?', out float q) ? q : BAKE_SIZE * 0.6f;
    }

    /// <summary>The window's font (the first of <see cref="RaylibBackend.DefaultFontPaths"/> that exists), or null when none can be read.</summary>
    public static HeadlessFont? LoadDefault()
    {
        foreach (string path in RaylibBackend.DefaultFontPaths)
        {
            if (File.Exists(path))
            {
                return Load(path);
            }
        }

        return null;
    }

    /// <summary>The font at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static unsafe HeadlessFont? Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        int[] points = FontCodepoints.Build();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = points)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, BAKE_SIZE, codepoints, points.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        var advance = new Dictionary<int, float>(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            GlyphInfo glyph = glyphs[i];
            advance[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
        }

        Raylib.UnloadFontData(glyphs, points.Length);
        return new HeadlessFont(advance);
    }

    /// <summary>Width and height of one line at <paramref name="size"/>, as the window's backend measures it.</summary>
    public System.Numerics.Vector2 Measure(string text, float size)
    {
        float scale = size / BAKE_SIZE;
        float width = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            width += (_advance.TryGetValue(codepoint, out float a) ? a : _fallback) * scale;
            count++;
        }

        if (count > 1)
        {
            width += RaylibBackend.Spacing(size) * (count - 1);
        }

        return new System.Numerics.Vector2(width, size);
    }
}
