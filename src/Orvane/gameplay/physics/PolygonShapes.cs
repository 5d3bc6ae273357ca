using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Orvane.Gameplay.Physics;

/// <summary>Polygon shapes of density 0 (bodies take their mass from <see cref="BodyDef"/>) that still know their centroid.</summary>
public static class PolygonShapes
{
    // The shape made for a map's vertex list, with the vertices it was made from: every world of that map makes its
    // polygon from the same list, and every fixture made of it shares it (SharedPolygonShape), so one shape serves
    // them all. A list whose vertices changed since gets a new shape; the fixtures of the old one keep theirs.
    private static readonly ConditionalWeakTable<System.Numerics.Vector2[], Made> _made = new();

    /// <summary>
    /// A density-0 polygon of <paramref name="vertices"/> with its centroid, area and inertia computed, shared by every
    /// fixture made of it (<see cref="SharedPolygonShape"/>): never change it once it is handed out.
    /// </summary>
    /// <remarks>
    /// The engine's polygon-against-polygon and edge-against-polygon tests start their search for the separating
    /// face from the polygon's centroid and climb to the neighbouring faces, but the engine computes the centroid
    /// only for a shape with density: a shape made with density 0 keeps (0, 0). For a polygon far from its body's
    /// origin (level walls and ground, whose vertices are in world coordinates on a body at the origin) the search
    /// then starts at a face turned away from the other shape, stops there, and reports a deep overlap on that face
    /// however far apart the two are: the solver pushes a character rising under the ceiling up through it. So the
    /// shape is made with density 1 and then set to 0. A density-0 fixture adds nothing to its body's mass, so the
    /// body's mass stays the one its definition gives.
    /// </remarks>
    public static PolygonShape Create(Vertices vertices)
    {
        var shape = new SharedPolygonShape(vertices, 1f);
        shape.Density = 0f;
        return shape;
    }

    /// <summary>
    /// The shape of <see cref="Create"/> for a vertex list of the map, made once per list and content. Give it to the
    /// engine, whose fixtures made of it all share it, and never change it.
    /// </summary>
    public static PolygonShape Shared(System.Numerics.Vector2[] vertices)
    {
        if (_made.TryGetValue(vertices, out Made? made) && made.Matches(vertices))
        {
            return made.Shape;
        }

        var shapeVertices = new Vertices(vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            shapeVertices.Add(vertices[i].ToPhysics());
        }

        made = new Made((System.Numerics.Vector2[])vertices.Clone(), Create(shapeVertices));
        _made.AddOrUpdate(vertices, made);
        return made.Shape;
    }

    private sealed class Made
    {
        private readonly System.Numerics.Vector2[] _from;

        public Made(System.Numerics.Vector2[] from, PolygonShape shape)
        {
            _from = from;
            Shape = shape;
        }

        public PolygonShape Shape { get; }

        /// <summary>True when the list still holds the very values the shape was made from (bit for bit).</summary>
        public bool Matches(System.Numerics.Vector2[] vertices)
        {
            if (vertices.Length != _from.Length)
            {
                return false;
            }

            for (int i = 0; i < vertices.Length; i++)
            {
                if (BitConverter.SingleToUInt32Bits(vertices[i].X) != BitConverter.SingleToUInt32Bits(_from[i].X)
                    || BitConverter.SingleToUInt32Bits(vertices[i].Y) != BitConverter.SingleToUInt32Bits(_from[i].Y))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
