using System.Collections.Concurrent;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// Boxes, circles and edges of density 0 made once per exact size and place and then shared by every world and every
/// fixture made of them (the engine's fixtures read their shape and never change it; see <see cref="SharedPolygonShape"/>),
/// so a definition's shape is only read, from any room's thread. Every character of a kind and scale, every teleport
/// and stun wall gets the same shape instead of a new one each. Give these to the engine only, and never change one.
/// </summary>
public static class SharedShapes
{
    // Sizes come from configs and scale factors, so there are few; past this many, a shape is made for its caller
    // alone, as if nothing were shared.
    private const int MAX_KEPT = 512;

    private static readonly ConcurrentDictionary<(uint, uint, uint, uint), PolygonShape> _boxes = new();
    private static readonly ConcurrentDictionary<(uint, uint, uint), CircleShape> _circles = new();
    private static readonly ConcurrentDictionary<(uint, uint, uint, uint), EdgeShape> _edges = new();

    /// <summary>A box of half size <paramref name="halfSize"/> about <paramref name="centre"/>, vertices from the upper left, anticlockwise.</summary>
    public static PolygonShape Box(System.Numerics.Vector2 halfSize, System.Numerics.Vector2 centre)
    {
        var key = (Bits(halfSize.X), Bits(halfSize.Y), Bits(centre.X), Bits(centre.Y));
        if (_boxes.TryGetValue(key, out PolygonShape? shape))
        {
            return shape;
        }

        shape = MakeBox(halfSize, centre);
        return _boxes.Count < MAX_KEPT ? _boxes.GetOrAdd(key, shape) : shape;
    }

    /// <summary>A circle of <paramref name="radius"/> centred on <paramref name="position"/> of its body.</summary>
    public static CircleShape Circle(float radius, System.Numerics.Vector2 position)
    {
        var key = (Bits(radius), Bits(position.X), Bits(position.Y));
        if (_circles.TryGetValue(key, out CircleShape? shape))
        {
            return shape;
        }

        shape = new SharedCircleShape(radius, 0f) { Position = position.ToPhysics() };
        return _circles.Count < MAX_KEPT ? _circles.GetOrAdd(key, shape) : shape;
    }

    /// <summary>An edge from <paramref name="from"/> to <paramref name="to"/> (the world's walls: the same four for every world of a size).</summary>
    public static EdgeShape Edge(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        var key = (Bits(from.X), Bits(from.Y), Bits(to.X), Bits(to.Y));
        if (_edges.TryGetValue(key, out EdgeShape? shape))
        {
            return shape;
        }

        shape = new SharedEdgeShape(from.ToPhysics(), to.ToPhysics());
        return _edges.Count < MAX_KEPT ? _edges.GetOrAdd(key, shape) : shape;
    }

    private static PolygonShape MakeBox(System.Numerics.Vector2 halfSize, System.Numerics.Vector2 centre)
    {
        var vertices = new Vertices(4)
        {
            new Vector2(centre.X - halfSize.X, centre.Y + halfSize.Y),
            new Vector2(centre.X - halfSize.X, centre.Y - halfSize.Y),
            new Vector2(centre.X + halfSize.X, centre.Y - halfSize.Y),
            new Vector2(centre.X + halfSize.X, centre.Y + halfSize.Y),
        };

        return PolygonShapes.Create(vertices);
    }

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
}
