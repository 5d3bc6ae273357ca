using System.Drawing;
using System.Globalization;
using System.Numerics;

namespace Quenk;

/// <summary>Colour to hexadecimal text and number.</summary>
public static class ColorExt
{
    /// <summary>Red, green, blue as two upper-case hex digits each; alpha left out.</summary>
    public static string ToHexString(this Color color) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", color.R, color.G, color.B);

    /// <summary>A colour with float channels 0..1 (x red, y green, z blue, w alpha) as hex text.</summary>
    public static string ToHexString(this Vector4 color) => ToByteColor(color).ToHexString();

    /// <summary>An int whose bytes, from the highest, are 0, red, green and blue.</summary>
    public static int ToHex(this Color color) => (color.R << 16) | (color.G << 8) | color.B;

    public static int ToHex(this Vector4 color) => ToByteColor(color).ToHex();

    private static Color ToByteColor(Vector4 c) =>
        Color.FromArgb(ToByte(c.W), ToByte(c.X), ToByte(c.Y), ToByte(c.Z));

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
