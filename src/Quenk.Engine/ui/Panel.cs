namespace Quenk.Engine;

/// <summary>A coloured rectangle (or a sprite) that holds other widgets.</summary>
public sealed class Panel : Widget
{
    public Color32 Color { get; set; } = UiTheme.Panel;

    public Sprite? Sprite { get; set; }

    public Color32 BorderColor { get; set; } = Color32.Transparent;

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
            backend.DrawRect(Rect, Color);
        }

        if (BorderColor.A > 0)
        {
            backend.DrawRectLines(Rect, Math.Max(1f, 2f * Scale), BorderColor);
        }
    }
}
