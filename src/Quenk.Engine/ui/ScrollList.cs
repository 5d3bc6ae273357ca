namespace Quenk.Engine;

/// <summary>
/// A clipped list: its child widgets are laid out as rows of <see cref="ItemHeight"/> across its width, and
/// the mouse wheel (or <see cref="ScrollOffset"/>) scrolls them.
/// </summary>
public sealed class ScrollList : Widget
{
    private const float WHEEL_STEP = 40f;

    private float _scrollOffset;

    /// <summary>Row height in reference pixels.</summary>
    public float ItemHeight { get; set; } = 48f;

    /// <summary>Space between rows in reference pixels.</summary>
    public float Spacing { get; set; } = 6f;

    public Color32 Color { get; set; } = UiTheme.Field;

    /// <summary>Scrolled distance in reference pixels, clamped to the content.</summary>
    public float ScrollOffset
    {
        get => _scrollOffset;
        set => _scrollOffset = Math.Clamp(value, 0f, MaxScroll);
    }

    /// <summary>How far the content can scroll, in reference pixels.</summary>
    public float MaxScroll
    {
        get
        {
            float viewport = Scale > 0 ? Rect.Height / Scale : 0f;
            return Math.Max(0f, ContentHeight - viewport);
        }
    }

    /// <summary>Height of all rows in reference pixels.</summary>
    public float ContentHeight
    {
        get
        {
            int rows = RowCount();
            return rows == 0 ? 0f : (rows * ItemHeight) + ((rows - 1) * Spacing);
        }
    }

    public override bool BlocksPointer => true;

    protected internal override bool OnScroll(float amount)
    {
        ScrollOffset = _scrollOffset - (amount * WHEEL_STEP);
        return true;
    }

    protected internal override void Draw(IRenderBackend backend)
    {
        if (Color.A > 0)
        {
            backend.DrawRect(Rect, Color);
        }
    }

    /// <summary>Gives each child widget its row; called by the UI before the children are laid out.</summary>
    internal void ArrangeRows()
    {
        IReadOnlyList<Node> children = Node.Children;
        int row = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            Widget? widget = child.GetComponent<Widget>();
            if (widget == null)
            {
                continue;
            }

            float top = (row * (ItemHeight + Spacing)) - _scrollOffset;
            widget.StretchWidth(top, ItemHeight);
            row++;
        }

        _scrollOffset = Math.Clamp(_scrollOffset, 0f, MaxScroll);
    }

    private int RowCount()
    {
        int rows = 0;
        IReadOnlyList<Node> children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed && children[i].GetComponent<Widget>() != null)
            {
                rows++;
            }
        }

        return rows;
    }
}
