namespace Quenk.Engine;

/// <summary>A component drawn in world units through the main camera, in the order of its layer.</summary>
public abstract class WorldRenderer : Component
{
    /// <summary>Drawing order among world renderers: higher draws later.</summary>
    public int Layer { get; set; }

    /// <summary>Draws the component; the backend is in world coordinates.</summary>
    protected internal abstract void Draw(IRenderBackend backend);
}
