using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// A polygon that every fixture made of it shares instead of copying. The engine asks a shape for a copy of itself
/// (<see cref="Shape.Clone"/>) each time it makes a fixture and then only reads the fixture's shape (its box, the
/// collision tests, the distance proxies); a copy holds the very values of the original, so a fixture reading this one
/// collides exactly as one reading a copy, and a new world's map fixtures no longer make a polygon, its vertex and
/// normal lists and their arrays each. Shared by every world and read from any room's thread: never change one once it
/// is handed out.
/// </summary>
public sealed class SharedPolygonShape : PolygonShape
{
    /// <summary>A polygon of <paramref name="vertices"/>, computed as the engine's own of that density.</summary>
    public SharedPolygonShape(Vertices vertices, float density)
        : base(vertices, density)
    {
    }

    /// <summary>This shape itself: see the class.</summary>
    public override Shape Clone() => this;
}
