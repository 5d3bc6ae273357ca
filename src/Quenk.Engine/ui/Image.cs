/*
 * Draws a tinted sprite across the widget's rectangle, or centred within it at the source's
 * aspect, and nothing without a valid texture.
 */
namespace Quenk.Engine;

/// <summary>Shows a sprite stretched over its rectangle, or kept to its aspect.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite { get; set; }

    public Color32 Tint { get; set; } = Color32.White;

    public bool PreserveAspect { get; set; }

    protected internal override void Draw(IRenderBackend backend)
    {
        if (Sprite == null || !Sprite.Texture.IsValid)
        {
            return;
        }

        RectF destination = Rect;
        if (PreserveAspect && Sprite.Source.Height > 0 && destination.Height > 0)
        {
            float aspect = Sprite.Source.Width / Sprite.Source.Height;
            // The tighter side limits the size: a 200x100 source in a 100x100 box has aspect 2, so
            // width is min(100, 200) = 100 and height 50, leaving 25 above and below.
            float width = Math.Min(destination.Width, destination.Height * aspect);
            float height = width / aspect;
            destination = new RectF(destination.X + ((destination.Width - width) / 2f), destination.Y + ((destination.Height - height) / 2f), width, height);
        }

        backend.DrawTexture(Sprite.Texture, Sprite.Source, destination, Tint);
    }
}
