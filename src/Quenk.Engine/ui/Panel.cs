namespace Quenk.Engine;

/// <summary>A coloured rectangle (or a sprite) that holds other widgets; with a corner radius, a rounded panel.</summary>
public sealed class Panel : Widget
{
    public Color32 Color { get; set; } = UiTheme.Panel;

    public Sprite? Sprite { get; set; }

    public Color32 BorderColor { get; set; } = Color32.Transparent;

    /// <summary>Radius of the corners in reference pixels; 0 keeps them square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>True (the default) keeps clicks from reaching what lies under the panel.</summary>
    public bool CatchesPointer { get; set; } = true;

    public override bool BlocksPointer => CatchesPointer && Color.A > 0;

    protected internal override void Draw(IRenderBackend backend)
    {
        if (Sprite != null && Sprite.Texture.IsValid)
        {
            backend.DrawTexture(Sprite.Texture, Sprite.Source, Rect, Color);
        }
        else if (Color.A > 0)
        {
            if (CornerRadius > 0)
            {
                backend.DrawRoundedRect(Rect, CornerRadius * Scale, Color);
            }
            else
            {
                backend.DrawRect(Rect, Color);
            }
        }

        if (BorderColor.A > 0)
        {
            if (CornerRadius > 0)
            {
                backend.DrawRoundedRectLines(Rect, CornerRadius * Scale, Math.Max(1f, 2f * Scale), BorderColor);
            }
            else
            {
                backend.DrawRectLines(Rect, Math.Max(1f, 2f * Scale), BorderColor);
            }
        }
    }
}
