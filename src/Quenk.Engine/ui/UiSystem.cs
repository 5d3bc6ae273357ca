using System.Numerics;

namespace Quenk.Engine;

/// <summary>
/// Lays out and draws the widgets of every root node in drawing order, and routes the mouse and the
/// keyboard to them: the topmost widget under the mouse that takes the mouse gets it; a modal layer keeps
/// input from everything drawn before it; Tab moves the focus, Enter and Space activate the focused widget;
/// Escape clicks the topmost back or close button (<see cref="Button.IsBack"/>).
/// </summary>
public sealed class UiSystem
{
    /// <summary>Width of the reference screen that layouts are written for.</summary>
    public const float REFERENCE_WIDTH = 1280f;

    /// <summary>Height of the reference screen that layouts are written for.</summary>
    public const float REFERENCE_HEIGHT = 720f;

    private readonly EngineHost _host;
    private readonly List<Widget> _drawn = new();
    private int _modalIndex = -1;
    private Widget? _pressed;

    internal UiSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>Reference pixels to screen pixels: the window size over the reference size, the smaller of the two ratios.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The <see cref="Scale"/> a window of <paramref name="width"/> by <paramref name="height"/> pixels is drawn at.</summary>
    public static float ScaleFor(float width, float height) => Math.Max(0.01f, Math.Min(width / REFERENCE_WIDTH, height / REFERENCE_HEIGHT));

    /// <summary>The widget under the mouse that takes it, or null.</summary>
    public Widget? Hovered { get; private set; }

    /// <summary>The widget holding the keyboard focus, or null.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>Widgets drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<Widget> Drawn => _drawn;

    /// <summary>True when a modal layer drawn after <paramref name="widget"/> keeps input from it.</summary>
    public bool IsBlocked(Widget widget)
    {
        int index = _drawn.IndexOf(widget);
        return index < 0 || index <= _modalIndex;
    }

    /// <summary>Gives the keyboard focus to <paramref name="widget"/> (null clears it).</summary>
    public void Focus(Widget? widget) => Focused = widget != null && widget.Focusable ? widget : null;

    /// <summary>The widget of type <typeparamref name="T"/> on the active node named <paramref name="name"/>, topmost first; null when none is drawn.</summary>
    public T? Find<T>(string name)
        where T : Widget
    {
        for (int i = _drawn.Count - 1; i >= 0; i--)
        {
            if (_drawn[i] is T widget && widget.Node.Name == name)
            {
                return widget;
            }
        }

        return null;
    }

    internal void Forget(Widget widget)
    {
        if (Focused == widget)
        {
            Focused = null;
        }

        if (Hovered == widget)
        {
            Hovered = null;
        }

        if (_pressed == widget)
        {
            _pressed = null;
        }
    }

    /// <summary>Routes this frame's input, using where the widgets were drawn in the last frame.</summary>
    internal void ProcessInput()
    {
        InputState input = _host.Input;
        Hovered = HitTest(input.MousePosition);

        if (input.MouseWheel != 0)
        {
            for (Node? n = Hovered?.Node; n != null; n = n.Parent)
            {
                Widget? scroller = n.GetComponent<ScrollList>();
                if (scroller != null && scroller.OnScroll(input.MouseWheel))
                {
                    break;
                }
            }
        }

        if (input.IsMousePressed(MouseButton.Left))
        {
            _pressed = Hovered != null && Hovered.Interactable ? Hovered : null;
            Focused = _pressed != null && _pressed.Focusable ? _pressed : null;
            _pressed?.OnPointerDown(input.MousePosition);
        }

        if (input.IsMouseReleased(MouseButton.Left))
        {
            Widget? pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed == Hovered && !pressed.IsDestroyed)
            {
                pressed.OnPointerClick();
            }
        }

        if (Focused != null && (Focused.IsDestroyed || !Focused.Node.ActiveInHierarchy || IsBlocked(Focused)))
        {
            Focused = null;
        }

        if (input.IsKeyPressed(Key.Escape))
        {
            TopBackButton()?.Click();
        }

        if (input.IsKeyPressed(Key.Tab))
        {
            MoveFocus(input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1);
        }

        if (Focused != null)
        {
            Focused.OnFocusedInput(input);
            if (Focused != null && (input.IsKeyPressed(Key.Enter) || (input.IsKeyPressed(Key.Space) && Focused is not TextField)))
            {
                Focused.OnSubmitKey();
            }
        }
    }

    /// <summary>Lays out and draws every widget; the drawing order becomes the order for the next frame's input.</summary>
    internal void Draw()
    {
        IRenderBackend backend = _host.Backend;
        float width = backend.ScreenWidth;
        float height = backend.ScreenHeight;
        Scale = ScaleFor(width, height);
        _drawn.Clear();
        _modalIndex = -1;
        var screen = new RectF(0, 0, width, height);
        IReadOnlyList<Node> roots = _host.Scenes.OrderedRoots;
        for (int i = 0; i < roots.Count; i++)
        {
            DrawNode(backend, roots[i], screen, screen);
        }
    }

    private void DrawNode(IRenderBackend backend, Node node, RectF parentRect, RectF clip)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        RectF rect = parentRect;
        ScrollList? scroller = null;
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || !widget.Enabled || widget.IsDestroyed)
            {
                continue;
            }

            widget.Layout(parentRect, Scale);
            widget.VisibleRect = widget.Rect.Intersect(clip);
            rect = widget.Rect;
            if (widget.VisibleRect.Width > 0 && widget.VisibleRect.Height > 0)
            {
                // The headless side records which widget drew what, for the layout checks of tests.
                if (backend is HeadlessBackend headless)
                {
                    headless.Owner = widget;
                    widget.Draw(backend);
                    headless.Owner = null;
                }
                else
                {
                    widget.Draw(backend);
                }
            }

            _drawn.Add(widget);
            if (widget is ModalLayer)
            {
                _modalIndex = _drawn.Count - 1;
            }

            scroller ??= widget as ScrollList;
        }

        IReadOnlyList<Node> children = node.Children;
        if (children.Count == 0)
        {
            return;
        }

        if (scroller != null)
        {
            scroller.ArrangeRows();
            RectF inner = rect.Intersect(clip);
            backend.PushClip(inner);
            for (int i = 0; i < children.Count; i++)
            {
                DrawNode(backend, children[i], rect, inner);
            }

            backend.PopClip();
            return;
        }

        for (int i = 0; i < children.Count; i++)
        {
            DrawNode(backend, children[i], rect, clip);
        }
    }

    /// <summary>The back or close button drawn last that input reaches (above every modal layer), or null.</summary>
    private Button? TopBackButton()
    {
        for (int i = _drawn.Count - 1; i > _modalIndex; i--)
        {
            if (_drawn[i] is Button { IsBack: true, Interactable: true, IsDestroyed: false } button
                && button.Node.ActiveInHierarchy && button.VisibleRect.Width > 0 && button.VisibleRect.Height > 0)
            {
                return button;
            }
        }

        return null;
    }

    private Widget? HitTest(Vector2 point)
    {
        for (int i = _drawn.Count - 1; i >= 0 && i >= _modalIndex; i--)
        {
            Widget widget = _drawn[i];
            if (widget.IsDestroyed || !widget.BlocksPointer || !widget.Node.ActiveInHierarchy)
            {
                continue;
            }

            if (widget.VisibleRect.Contains(point) || (widget is ModalLayer && i == _modalIndex))
            {
                return widget;
            }
        }

        return null;
    }

    private void MoveFocus(int direction)
    {
        int count = _drawn.Count;
        if (count == 0)
        {
            return;
        }

        int start = Focused != null ? _drawn.IndexOf(Focused) : (direction > 0 ? -1 : count);
        for (int step = 1; step <= count; step++)
        {
            int index = (((start + (direction * step)) % count) + count) % count;
            Widget candidate = _drawn[index];
            if (index > _modalIndex && candidate.Focusable && !candidate.IsDestroyed)
            {
                Focused = candidate;
                return;
            }
        }
    }
}
