using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Orvane.Gameplay.Physics;

/// <summary>Polygon shapes of density 0 (bodies take their mass from <see cref="BodyDef"/>) that still know their centroid.</summary>
public static class PolygonShapes
{
    /// <summary>
    /// A density-0 polygon of <paramref name="vertices"/> with its centroid, area and inertia computed.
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
        var shape = new PolygonShape(vertices, 1f);
        shape.Density = 0f;
        return shape;
    }
}
