namespace Quenk.Engine;

/// <summary>The code points the UI font is baked with: printable ASCII, Latin-1, Latin Extended-A and -B, Greek, Cyrillic and a few marks.</summary>
public static class FontCodepoints
{
    /// <summary>The full block; its solid glyph gives shapes a white patch inside the font atlas.</summary>
    public const int FULL_BLOCK = 0x2588;

    /// <summary>Every code point of the set, ascending.</summary>
    public static int[] Build()
    {
        var points = new List<int>();
        AddRange(points, 0x20, 0x7E);
        AddRange(points, 0xA0, 0x24F);
        AddRange(points, 0x370, 0x3FF);
        AddRange(points, 0x400, 0x45F);
        points.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, FULL_BLOCK });
        return points.ToArray();
    }

    private static void AddRange(List<int> points, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            points.Add(c);
        }
    }
}
