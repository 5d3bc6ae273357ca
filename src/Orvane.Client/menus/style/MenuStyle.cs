using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// The menus' one look: a night-blue palette with warm accents, rounded panels with a light rim, and the
/// text sizes that stay readable from 1280×720 up. Every menu widget is made through these helpers.
/// </summary>
public static class MenuStyle
{
    public static readonly Color32 Backdrop = new(16, 24, 40);
    public static readonly Color32 BackdropGlow = new(32, 52, 92);
    public static readonly Color32 Card = new(34, 46, 72);
    public static readonly Color32 CardRaised = new(48, 64, 98);
    public static readonly Color32 Rim = new(92, 118, 170);
    public static readonly Color32 Accent = new(255, 196, 64);
    public static readonly Color32 Good = new(64, 186, 112);
    public static readonly Color32 Primary = new(64, 132, 236);
    public static readonly Color32 Danger = new(222, 78, 78);
    public static readonly Color32 Ink = new(240, 242, 248);
    public static readonly Color32 Dim = new(160, 172, 196);
    public static readonly Color32 Hard = new(120, 210, 255);
    public static readonly Color32 Soft = new(255, 204, 72);

    public const float TITLE = 40;
    public const float HEADING = 28;
    public const float BODY = 22;
    public const float SMALL = 18;
    public const float RADIUS = 14;

    public static RoundedPanel Panel(Node parent, string name, Color32? color = null)
    {
        RoundedPanel panel = parent.CreateChild(name).AddComponent<RoundedPanel>();
        panel.Color = color ?? Card;
        return panel;
    }

    public static Label Text(Node parent, string name, string text, float size = BODY, TextAlign align = TextAlign.Center, Color32? color = null)
    {
        Label label = parent.CreateChild(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Color = color ?? Ink;
        return label;
    }

    public static Button Button(Node parent, string name, string caption, Action onClick, Color32? color = null, float size = BODY)
    {
        Button button = parent.CreateChild(name).AddComponent<Button>();
        button.Text = caption;
        button.FontSize = size;
        button.Color = color ?? Primary;
        button.AddOnClick(onClick);
        return button;
    }

    /// <summary>Makes <paramref name="button"/> a back or close button: Escape clicks it while it is the topmost one.</summary>
    public static Button AsBack(this Button button)
    {
        button.IsBack = true;
        return button;
    }

    /// <summary>Places a widget and returns it, for one-line layouts.</summary>
    public static T At<T>(this T widget, float x, float y, float width, float height)
        where T : Widget
    {
        widget.Place(x, y, width, height);
        return widget;
    }

    public static T Centered<T>(this T widget, float width, float height, float dx = 0, float dy = 0)
        where T : Widget
    {
        widget.PlaceCentered(width, height, dx, dy);
        return widget;
    }

    public static T Filling<T>(this T widget, float margin = 0)
        where T : Widget
    {
        widget.Stretch(margin);
        return widget;
    }
}

/// <summary>A panel with rounded corners and a rim.</summary>
public sealed class RoundedPanel : Widget
{
    public Color32 Color { get; set; } = MenuStyle.Card;

    public Color32 RimColor { get; set; } = MenuStyle.Rim;

    public float Radius { get; set; } = MenuStyle.RADIUS;

    /// <summary>True keeps clicks from reaching what lies under the panel.</summary>
    public bool CatchesPointer { get; set; } = true;

    public override bool BlocksPointer => CatchesPointer && Color.A > 0;

    protected override void Draw(IRenderBackend backend)
    {
        float r = Radius * Scale;
        if (RimColor.A > 0)
        {
            float rim = Math.Max(1f, 2f * Scale);
            backend.DrawRoundedRect(Rect, r, RimColor);
            backend.DrawRoundedRect(new RectF(Rect.X + rim, Rect.Y + rim, Rect.Width - (2 * rim), Rect.Height - (2 * rim)), Math.Max(0, r - rim), Color);
        }
        else
        {
            backend.DrawRoundedRect(Rect, r, Color);
        }
    }
}

/// <summary>The menus' backdrop: a dark field, two soft glows and a floor line.</summary>
public sealed class MenuBackdrop : Widget
{
    protected override void Draw(IRenderBackend backend)
    {
        backend.DrawRect(Rect, MenuStyle.Backdrop);
        float s = Scale;
        backend.DrawCircle(new Vector2(Rect.X + (Rect.Width * 0.2f), Rect.Y + (Rect.Height * 0.15f)), 360 * s, MenuStyle.BackdropGlow.WithAlpha(70));
        backend.DrawCircle(new Vector2(Rect.X + (Rect.Width * 0.85f), Rect.Y + (Rect.Height * 0.9f)), 420 * s, MenuStyle.BackdropGlow.WithAlpha(60));
        backend.DrawRect(new RectF(Rect.X, Rect.Y + (Rect.Height * 0.86f), Rect.Width, 3 * s), MenuStyle.Rim.WithAlpha(60));
    }
}
