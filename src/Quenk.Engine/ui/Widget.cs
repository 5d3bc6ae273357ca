using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// Base of UI elements. A widget's rectangle is set by anchors (fractions of its parent widget's rectangle,
/// or of the screen for a top widget) and offsets in reference pixels (a 1280×720 screen), so layouts keep
/// their shape and scale with the window.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Top-left anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; }

    /// <summary>Bottom-right anchor as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; }

    /// <summary>Offset of the top-left corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Offset of the bottom-right corner from its anchor, in reference pixels.</summary>
    public Vector2 OffsetMax { get; set; }

    /// <summary>The rectangle on screen, as of the last drawn frame.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>The visible part of <see cref="Rect"/> (inside every scrolling parent).</summary>
    public RectF VisibleRect { get; internal set; }

    /// <summary>False greys the widget out and ignores clicks and keys.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True when the widget takes the mouse (and hides what is under it from it).</summary>
    public virtual bool BlocksPointer => false;

    /// <summary>True when the widget can hold the keyboard focus.</summary>
    public virtual bool Focusable => false;

    /// <summary>True while the widget holds the keyboard focus.</summary>
    public bool IsFocused => Host.Ui.Focused == this;

    /// <summary>True while the mouse is over the widget and nothing above it takes the mouse.</summary>
    public bool IsHovered => Host.Ui.Hovered == this;

    /// <summary>Reference pixels to screen pixels in the last drawn frame.</summary>
    public float Scale => Host.Ui.Scale;

    /// <summary>Places the widget at a fixed spot inside its parent, measured from the parent's top-left corner.</summary>
    public Widget Place(float x, float y, float width, float height)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.Zero;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
        return this;
    }

    /// <summary>Places the widget with its centre at the parent's centre moved by (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    public Widget PlaceCentered(float width, float height, float dx = 0, float dy = 0)
    {
        AnchorMin = new Vector2(0.5f, 0.5f);
        AnchorMax = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(dx - (width / 2f), dy - (height / 2f));
        OffsetMax = new Vector2(dx + (width / 2f), dy + (height / 2f));
        return this;
    }

    /// <summary>
    /// Places the widget at a fixed size with its top-left corner (<paramref name="x"/>, <paramref name="y"/>) reference
    /// pixels from the point <paramref name="anchor"/> of the parent (fractions of its width and height): (1, 1) with
    /// negative offsets keeps it in the bottom-right corner whatever the window's shape.
    /// </summary>
    public Widget PlaceFrom(Vector2 anchor, float x, float y, float width, float height)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="margin"/> reference pixels on every side.</summary>
    public Widget Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin, margin);
        OffsetMax = new Vector2(-margin, -margin);
        return this;
    }

    /// <summary>Spans the parent's width at a fixed height, <paramref name="top"/> pixels from its top.</summary>
    public Widget StretchWidth(float top, float height, float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        OffsetMin = new Vector2(margin, top);
        OffsetMax = new Vector2(-margin, top + height);
        return this;
    }

    /// <summary>Computes <see cref="Rect"/> inside <paramref name="parent"/>.</summary>
    internal void Layout(RectF parent, float scale)
    {
        float left = parent.X + (parent.Width * AnchorMin.X) + (OffsetMin.X * scale);
        float top = parent.Y + (parent.Height * AnchorMin.Y) + (OffsetMin.Y * scale);
        float right = parent.X + (parent.Width * AnchorMax.X) + (OffsetMax.X * scale);
        float bottom = parent.Y + (parent.Height * AnchorMax.Y) + (OffsetMax.Y * scale);
        Rect = new RectF(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Draws the widget into <see cref="Rect"/>.</summary>
    protected internal abstract void Draw(IRenderBackend backend);

    /// <summary>The mouse went down on the widget.</summary>
    protected internal virtual void OnPointerDown(Vector2 position)
    {
    }

    /// <summary>The mouse went down and up on the widget.</summary>
    protected internal virtual void OnPointerClick()
    {
    }

    /// <summary>The wheel turned over the widget; true when it used the turn.</summary>
    protected internal virtual bool OnScroll(float amount) => false;

    /// <summary>Keys of this frame while the widget holds the focus.</summary>
    protected internal virtual void OnFocusedInput(InputState input)
    {
    }

    /// <summary>Enter or Space while focused.</summary>
    protected internal virtual void OnSubmitKey()
    {
    }

    protected internal override void OnDestroy()
    {
        Host.Ui.Forget(this);
    }
}
