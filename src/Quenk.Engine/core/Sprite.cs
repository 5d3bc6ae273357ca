namespace Quenk.Engine;

/// <summary>A part of a texture drawn as one picture.</summary>
public sealed record Sprite(TextureHandle Texture, RectF Source)
{
    /// <summary>The whole texture.</summary>
    public static Sprite Of(TextureHandle texture) => new(texture, new RectF(0, 0, texture.Width, texture.Height));
}
