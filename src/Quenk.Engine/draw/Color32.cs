/*
 * Immutable colour value, equal when all four channels match; alpha is opaque unless given, and
 * WithAlpha and Scaled return new values.
 */
namespace Quenk.Engine;

/// <summary>An 8-bit-per-channel colour with alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
    public static readonly Color32 Gray = new(128, 128, 128);
    public static readonly Color32 DarkGray = new(48, 52, 60);
    public static readonly Color32 Blue = new(52, 112, 220);
    public static readonly Color32 Green = new(46, 160, 80);
    public static readonly Color32 Red = new(200, 56, 56);

    /// <summary>This colour with alpha <paramref name="alpha"/>.</summary>
    public Color32 WithAlpha(byte alpha) => new(R, G, B, alpha);

    /// <summary>Each channel times <paramref name="factor"/>, clamped; alpha kept.</summary>
    public Color32 Scaled(float factor) => new(Clamp(R * factor), Clamp(G * factor), Clamp(B * factor), A);

    /// <summary>
    /// Drops the fraction, then limits the range so the byte cast cannot wrap: Scaled(1.5f) takes
    /// 200 to 300 and then 255, and Scaled(0.5f) takes 255 to 127.
    /// </summary>
    private static byte Clamp(float value) => (byte)Math.Clamp((int)value, 0, 255);
}
