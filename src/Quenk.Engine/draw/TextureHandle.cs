namespace Quenk.Engine;

/// <summary>A texture loaded by the drawing backend; 0 is no texture.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
