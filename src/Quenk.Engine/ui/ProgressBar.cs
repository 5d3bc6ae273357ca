namespace Quenk.Engine;

/// <summary>A bar filled from the left by its value between a minimum and a maximum; the value is clamped.</summary>
public sealed class ProgressBar : Widget
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
    }

    /// <summary>Filled fraction in 0..1.</summary>
    public float Fraction => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Color32 FillColor { get; set; } = UiTheme.Fill;

    public Color32 TrackColor { get; set; } = UiTheme.Track;

    protected internal override void Draw(IRenderBackend backend)
    {
        backend.DrawRect(Rect, TrackColor);
        float width = Rect.Width * Fraction;
        if (width > 0)
        {
            backend.DrawRect(new RectF(Rect.X, Rect.Y, width, Rect.Height), FillColor);
        }
    }
}
