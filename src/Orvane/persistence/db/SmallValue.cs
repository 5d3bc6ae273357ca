namespace Orvane.General.DB;

/// <summary>
/// The small numbers statements send most (characters, quest kinds and counts, gift days, scores), boxed once: a
/// boxed number never changes, and each value of a statement was boxed anew per statement (a registration names
/// every character, a quest save three kinds and three counts). The box keeps the value's type, so the statement
/// sends the same either way.
/// </summary>
internal static class SmallValue
{
    private const int COUNT = 256;

    private static readonly object[] INTS = Boxes(static i => i);

    private static readonly object[] BYTES = Boxes(static i => (byte)i);

    /// <summary>The value boxed: a box kept for 0 to 255, a new one otherwise.</summary>
    public static object Of(int value) => (uint)value < COUNT ? INTS[value] : value;

    /// <summary>The value boxed, from the boxes kept.</summary>
    public static object Of(byte value) => BYTES[value];

    private static object[] Boxes(Func<int, object> box)
    {
        var boxes = new object[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            boxes[i] = box(i);
        }

        return boxes;
    }
}
