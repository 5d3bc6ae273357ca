using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// An edge that every fixture made of it shares instead of copying, as <see cref="SharedPolygonShape"/> does for a
/// polygon: the world's four walls. Never change one once it is handed out.
/// </summary>
public sealed class SharedEdgeShape : EdgeShape
{
    /// <summary>The edge from <paramref name="start"/> to <paramref name="end"/>, computed as the engine's own.</summary>
    public SharedEdgeShape(Vector2 start, Vector2 end)
        : base(start, end)
    {
    }

    /// <summary>This shape itself: see <see cref="SharedPolygonShape"/>.</summary>
    public override Shape Clone() => this;
}
