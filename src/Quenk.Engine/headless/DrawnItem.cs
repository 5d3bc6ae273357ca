namespace Quenk.Engine;

/// <summary>What a headless frame recorded: a line of text, an opaque box that hides what lies under it, or a marked picture.</summary>
public enum DrawnKind : byte
{
    Text = 0,
    Fill = 1,
    Icon = 2,
}

/// <summary>
/// One thing a headless frame drew, in screen pixels: its bounds, the clip it was drawn in (the screen when none),
/// the widget that drew it (null for the world and for drawing outside the widgets) and, for text, the line.
/// </summary>
public readonly record struct DrawnItem(DrawnKind Kind, RectF Bounds, RectF Clip, Widget? Owner, string Text, bool Round);
