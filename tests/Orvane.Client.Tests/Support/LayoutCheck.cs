using Orvane.Client.UI;
using Quenk.Engine;

namespace Orvane.Client.Tests.Support;

/// <summary>
/// Checks the layout of one frame as the headless side recorded it: every text lies inside the widget that drew it
/// and inside the screen, none is cut by a clip, and no two texts overlap, nor a text and an icon.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>Pixels two boxes may share before they count as overlapping (anti-aliased edges touch).</summary>
    private const float TOLERANCE = 1f;

    /// <summary>The faults of the last frame, one line each; empty when the layout is sound.</summary>
    public static List<string> Problems(HeadlessBackend backend)
    {
        var problems = new List<string>();
        IReadOnlyList<DrawnItem> drawn = backend.Drawn;
        var screen = new RectF(0, 0, backend.ScreenWidth, backend.ScreenHeight);
        var texts = new List<DrawnItem>();
        var icons = new List<DrawnItem>();
        foreach (DrawnItem item in drawn)
        {
            if (item.Kind == DrawKind.Text && item.Text!.Trim().Length > 0 && item.Color.A > 8)
            {
                texts.Add(item);
            }
            else if (item.Owner is IconView or CompassArrow or DropMark && item.Color.A > 8)
            {
                icons.Add(item);
            }
        }

        foreach (DrawnItem text in texts)
        {
            string what = Describe(text);
            if (!Inside(text.Bounds, screen))
            {
                problems.Add(what + " runs off the screen " + screen);
            }

            if (text.Owner != null && !Inside(text.Bounds, text.Owner.Rect))
            {
                problems.Add(what + " runs outside its widget " + text.Owner.Rect);
            }

            if (text.IsClipped)
            {
                problems.Add(what + " is cut by the clip " + text.Clip);
            }
        }

        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
            {
                if (Overlap(texts[i].Bounds, texts[j].Bounds))
                {
                    problems.Add(Describe(texts[i]) + " overlaps " + Describe(texts[j]));
                }
            }

            foreach (DrawnItem icon in icons)
            {
                if (Overlap(texts[i].Bounds, icon.Bounds))
                {
                    problems.Add(Describe(texts[i]) + " overlaps the icon of " + icon.Owner!.Node.Name + " at " + icon.Bounds);
                    break;
                }
            }
        }

        return problems;
    }

    private static string Describe(DrawnItem text) => "\"" + text.Text + "\" (" + (text.Owner?.Node.Name ?? "no widget") + " at " + text.Bounds + ")";

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - TOLERANCE && inner.Y >= outer.Y - TOLERANCE && inner.Right <= outer.Right + TOLERANCE && inner.Bottom <= outer.Bottom + TOLERANCE;

    private static bool Overlap(RectF a, RectF b) =>
        Math.Min(a.Right, b.Right) - Math.Max(a.X, b.X) > TOLERANCE && Math.Min(a.Bottom, b.Bottom) - Math.Max(a.Y, b.Y) > TOLERANCE;
}
