namespace Quenk.Engine;

/// <summary>
/// Reads what a headless frame drew and names what a player would see as broken: a text drawn outside the widget
/// that drew it, a text cut by its clip or the screen's edge, a text over another text, a text over a marked
/// picture (a face, a helmet, an icon). What an opaque box drawn later hides is not seen, so it is not a fault.
/// The same check serves every screen, the menus' and the match's: world drawing comes through the camera.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Boxes at least this opaque hide what lies under them.</summary>
    private const byte OPAQUE = 200;

    /// <summary>The faults of the frame that <paramref name="items"/> describe, one line each; empty when none.</summary>
    public static List<string> Find(IReadOnlyList<DrawnItem> items, int screenWidth, int screenHeight)
    {
        var faults = new List<string>();
        var screen = new RectF(0, 0, screenWidth, screenHeight);
        var boxes = new HashSet<Widget>();
        for (int i = 0; i < items.Count; i++)
        {
            if (IsBox(items[i]) && items[i].Owner is Widget painted)
            {
                boxes.Add(painted);
            }
        }

        for (int i = 0; i < items.Count; i++)
        {
            DrawnItem text = items[i];
            if (!IsText(text) || HiddenAfter(items, i, text.Bounds))
            {
                continue;
            }

            RectF ink = Ink(text);
            if (text.Owner is Widget owner && !Inside(ink, owner.Rect, Slack(text)))
            {
                faults.Add(Name(text) + " runs outside its widget " + Describe(owner.Rect));
            }
            else if (text.Owner is Widget drawer && Card(drawer, boxes) is Widget card && !Inside(ink.Intersect(text.Clip), card.Rect, Slack(text)))
            {
                faults.Add(Name(text) + " runs outside the box of " + card.Node.Name + " " + Describe(card.Rect));
            }

            // A widget a scrolling list cuts may cut its text too; one only the screen's edge cuts may not.
            bool ownerWhole = text.Owner == null || Same(text.Owner.VisibleRect, text.Owner.Rect.Intersect(screen));
            if (ownerWhole && !Inside(ink, text.Clip.Intersect(screen), Slack(text)))
            {
                faults.Add(Name(text) + " is cut by " + (Inside(ink, screen, Slack(text)) ? "its clip " + Describe(text.Clip) : "the screen's edge"));
            }

            for (int j = 0; j < items.Count; j++)
            {
                DrawnItem other = items[j];
                bool isText = IsText(other);
                bool isIcon = other.Kind is DrawKind.IconMark or DrawKind.RoundIconMark;
                if (j == i || (!isText && !isIcon) || (isText && j < i))
                {
                    continue;
                }

                if (isText && other.Owner != null && ReferenceEquals(other.Owner, text.Owner))
                {
                    continue;
                }

                RectF otherInk = isText ? Ink(other) : other.Bounds;
                RectF meet = ink.Intersect(otherInk);
                if (meet.Width < 1f || meet.Height < 1f || (other.Kind == DrawKind.RoundIconMark && !MeetsEllipse(ink, other.Bounds)))
                {
                    continue;
                }

                if (HiddenAfter(items, Math.Min(i, j), meet))
                {
                    continue;
                }

                faults.Add(Name(text) + (isText ? " overlaps " + Name(other) : " is over a picture drawn by " + Who(other.Owner) + " at " + Describe(other.Bounds)));
            }
        }

        return faults;
    }

    private static bool IsText(DrawnItem item) => item.Kind == DrawKind.Text && item.Text != null && item.Text.Trim().Length > 0;

    /// <summary>A box (or picture) opaque enough to hide what was drawn under it.</summary>
    private static bool IsBox(DrawnItem item) => item.Kind is DrawKind.Rect or DrawKind.RoundedRect or DrawKind.Texture && item.Color.A >= OPAQUE;

    /// <summary>The nearest widget above <paramref name="widget"/> in the node tree that drew a box this frame (the card a text sits on).</summary>
    private static Widget? Card(Widget widget, HashSet<Widget> boxes)
    {
        for (Node? node = widget.Node.Parent; node != null; node = node.Parent)
        {
            IReadOnlyList<Component> components = node.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Widget w && boxes.Contains(w))
                {
                    return w;
                }
            }
        }

        return null;
    }

    /// <summary>The part of a text's box its glyphs cover: most of the line's height, less the space above capitals and below descenders.</summary>
    private static RectF Ink(DrawnItem text)
    {
        float size = text.Bounds.Height;
        float top = size * 0.14f;
        float bottom = size * 0.1f;
        return new RectF(text.Bounds.X + 1f, text.Bounds.Y + top, Math.Max(0, text.Bounds.Width - 2f), Math.Max(0, size - top - bottom));
    }

    private static float Slack(DrawnItem text) => Math.Max(1f, text.Bounds.Height * 0.04f);

    private static bool Inside(RectF inner, RectF outer, float slack) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;

    private static bool Same(RectF a, RectF b) =>
        Math.Abs(a.X - b.X) < 0.5f && Math.Abs(a.Y - b.Y) < 0.5f && Math.Abs(a.Width - b.Width) < 0.5f && Math.Abs(a.Height - b.Height) < 0.5f;

    /// <summary>True when an opaque box drawn after item <paramref name="after"/> covers <paramref name="area"/> whole.</summary>
    private static bool HiddenAfter(IReadOnlyList<DrawnItem> items, int after, RectF area)
    {
        for (int k = after + 1; k < items.Count; k++)
        {
            DrawnItem fill = items[k];
            if (IsBox(fill) && Inside(area, fill.Bounds.Intersect(fill.Clip), 0f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the rectangle reaches into the ellipse inside <paramref name="bounds"/> by more than a pixel.</summary>
    private static bool MeetsEllipse(RectF rect, RectF bounds)
    {
        float rx = (bounds.Width / 2f) - 1f;
        float ry = (bounds.Height / 2f) - 1f;
        if (rx <= 0 || ry <= 0)
        {
            return false;
        }

        System.Numerics.Vector2 c = bounds.Center;
        float nx = Math.Clamp(c.X, rect.X, rect.Right);
        float ny = Math.Clamp(c.Y, rect.Y, rect.Bottom);
        float dx = (nx - c.X) / rx;
        float dy = (ny - c.Y) / ry;
        return (dx * dx) + (dy * dy) < 1f;
    }

    private static string Name(DrawnItem text) => "\"" + text.Text + "\" (" + Who(text.Owner) + " " + Describe(text.Bounds) + ")";

    private static string Who(Widget? widget) => widget == null ? "the world" : widget.Node.Name;

    private static string Describe(RectF r) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]");
}
