namespace Quenk.Engine;

/// <summary>What one drawing call of the headless backend drew.</summary>
public enum DrawKind : byte
{
    Rect = 0,
    RectLines = 1,
    Ellipse = 2,
    Ring = 3,
    RoundedRect = 4,
    RoundedRectLines = 5,
    Line = 6,
    Triangle = 7,
    Texture = 8,
    Text = 9,

    /// <summary>Not drawn: a picture marked as one text must not cover (a face, head gear, an icon), its bounds a rectangle.</summary>
    IconMark = 10,

    /// <summary>The same with the ellipse inside the bounds.</summary>
    RoundIconMark = 11,
}

/// <summary>
/// One drawing call as the headless backend recorded it, in screen pixels: what it drew, its bounding box, its
/// colour, the clipping rectangle in force (the screen when none), and the widget that drew it (none for the world
/// and anything drawn outside the widgets). A circle is an <see cref="DrawKind.Ellipse"/> with equal sides; a ring
/// has its band's <see cref="Thickness"/> and its <see cref="SweepDeg"/>; a text its <see cref="Text"/> and size.
/// </summary>
public readonly record struct DrawnItem(
    DrawKind Kind,
    RectF Bounds,
    Color32 Color,
    RectF Clip,
    Widget? Owner,
    float Thickness = 0f,
    float SweepDeg = 0f,
    string? Text = null,
    float FontSize = 0f)
{
    /// <summary>True for a filled or outlined ellipse whose sides are equal to within a pixel.</summary>
    public bool IsRound => (Kind == DrawKind.Ellipse || Kind == DrawKind.Ring) && MathF.Abs(Bounds.Width - Bounds.Height) < 1f;

    /// <summary>True when the clip leaves part of the bounds out.</summary>
    public bool IsClipped =>
        Bounds.X < Clip.X - 0.5f || Bounds.Y < Clip.Y - 0.5f || Bounds.Right > Clip.Right + 0.5f || Bounds.Bottom > Clip.Bottom + 0.5f;
}
