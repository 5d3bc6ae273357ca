namespace Quenk.Engine;

/// <summary>A clickable box with a caption; a click (or Enter or Space while focused) runs its callbacks in order.</summary>
public sealed class Button : Widget
{
    private readonly TextBlock _block = new();
    private readonly List<Action> _onClick = new();

    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 24;

    public Color32 Color { get; set; } = Color32.Blue;

    public Color32 TextColor { get; set; } = UiTheme.Text;

    /// <summary>Radius of the corners in reference pixels; 0 keeps them square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Background picture; drawn tinted with <see cref="Color"/> when set.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>True for a back or close button: Escape clicks the topmost one that input reaches.</summary>
    public bool IsBack { get; set; }

    /// <summary>Times the button was clicked.</summary>
    public int ClickCount { get; private set; }

    public override bool BlocksPointer => true;

    public override bool Focusable => Interactable;

    /// <summary>Appends a callback.</summary>
    public void AddOnClick(Action action) => _onClick.Add(action);

    /// <summary>Replaces every callback with <paramref name="action"/>.</summary>
    public void SetOnClick(Action action)
    {
        _onClick.Clear();
        _onClick.Add(action);
    }

    public void ClearOnClick() => _onClick.Clear();

    /// <summary>Runs the callbacks as a click does; nothing when not interactable.</summary>
    public void Click()
    {
        if (!Interactable || IsDestroyed)
        {
            return;
        }

        ClickCount++;
        // A callback may add or clear callbacks (or destroy the button): the ones present at the click run.
        Action[] callbacks = _onClick.ToArray();
        for (int i = 0; i < callbacks.Length; i++)
        {
            callbacks[i]();
        }
    }

    protected internal override void OnPointerClick() => Click();

    protected internal override void OnSubmitKey() => Click();

    protected internal override void Draw(IRenderBackend backend)
    {
        Color32 color = !Interactable ? Color.Scaled(0.5f) : IsHovered ? Color.Scaled(1.15f) : Color;
        if (Sprite != null && Sprite.Texture.IsValid)
        {
            backend.DrawTexture(Sprite.Texture, Sprite.Source, Rect, color);
        }
        else if (CornerRadius > 0)
        {
            backend.DrawRoundedRect(Rect, CornerRadius * Scale, color);
        }
        else
        {
            backend.DrawRect(Rect, color);
        }

        if (IsFocused)
        {
            if (CornerRadius > 0)
            {
                backend.DrawRoundedRectLines(Rect, CornerRadius * Scale, Math.Max(1f, 2f * Scale), UiTheme.Focus);
            }
            else
            {
                backend.DrawRectLines(Rect, Math.Max(1f, 2f * Scale), UiTheme.Focus);
            }
        }

        if (Text.Length > 0)
        {
            _block.Draw(backend, Text, Rect, FontSize * Scale, TextColor, TextAlign.Center, wrap: false);
        }
    }
}
