namespace Quenk.Engine;

/// <summary>Text in a rectangle; '\n' breaks lines, and <see cref="Wrap"/> breaks long lines at spaces.</summary>
public sealed class Label : Widget
{
    private readonly TextBlock _block = new();

    public string Text { get; set; } = string.Empty;

    /// <summary>Size in reference pixels.</summary>
    public float FontSize { get; set; } = 24;

    public Color32 Color { get; set; } = UiTheme.Text;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; }

    protected internal override void Draw(IRenderBackend backend)
    {
        if (Text.Length > 0)
        {
            _block.Draw(backend, Text, Rect, FontSize * Scale, Color, Align, Wrap);
        }
    }
}
