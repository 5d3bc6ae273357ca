using System.Numerics;

namespace Quenk.Engine;

/// <summary>Draws a sprite (or a plain coloured box without one) centred on its node, in world units.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color32 Tint { get; set; } = Color32.White;

    protected internal override void Draw(IRenderBackend backend)
    {
        Vector2 centre = Node.WorldPosition;
        var destination = new RectF(centre.X - (Size.X / 2f), centre.Y - (Size.Y / 2f), Size.X, Size.Y);
        if (Sprite != null && Sprite.Texture.IsValid)
        {
            backend.DrawTexture(Sprite.Texture, Sprite.Source, destination, Tint);
        }
        else
        {
            backend.DrawRect(destination, Tint);
        }
    }
}
