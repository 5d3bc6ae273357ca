using nkast.Aether.Physics2D.Collision.Shapes;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// A circle that every fixture made of it shares instead of copying, as <see cref="SharedPolygonShape"/> does for a
/// polygon: a character's circles and foot sensor, the ball and its area are made again with every body. Never change
/// one once it is handed out.
/// </summary>
public sealed class SharedCircleShape : CircleShape
{
    /// <summary>A circle of <paramref name="radius"/>, computed as the engine's own of that density.</summary>
    public SharedCircleShape(float radius, float density)
        : base(radius, density)
    {
    }

    /// <summary>This shape itself: see <see cref="SharedPolygonShape"/>.</summary>
    public override Shape Clone() => this;
}
