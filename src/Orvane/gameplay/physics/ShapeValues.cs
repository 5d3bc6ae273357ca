using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Orvane.Gameplay.Physics;

/// <summary>Whether two engine shapes hold the very same values, bit for bit: a fixture of one collides as a fixture of the other.</summary>
public static class ShapeValues
{
    /// <summary>
    /// True when <paramref name="a"/> and <paramref name="b"/> are of one type with the same radius, density, mass data
    /// and geometry (a polygon's vertices and normals, an edge's four vertices and their flags, a circle's centre).
    /// </summary>
    public static bool Same(Shape a, Shape b)
    {
        if (a.ShapeType != b.ShapeType || !Same(a.Radius, b.Radius) || !Same(a.Density, b.Density) || !Same(a.MassData, b.MassData))
        {
            return false;
        }

        return (a, b) switch
        {
            (PolygonShape p, PolygonShape q) => Same(p.Vertices, q.Vertices) && Same(p.Normals, q.Normals),
            (EdgeShape p, EdgeShape q) => p.HasVertex0 == q.HasVertex0 && p.HasVertex3 == q.HasVertex3
                && Same(p.Vertex0, q.Vertex0) && Same(p.Vertex1, q.Vertex1) && Same(p.Vertex2, q.Vertex2) && Same(p.Vertex3, q.Vertex3),
            (CircleShape p, CircleShape q) => Same(p.Position, q.Position),
            _ => false,
        };
    }

    private static bool Same(MassData a, MassData b) =>
        Same(a.Area, b.Area) && Same(a.Centroid, b.Centroid) && Same(a.Inertia, b.Inertia) && Same(a.Mass, b.Mass);

    private static bool Same(Vertices a, Vertices b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        for (int i = 0; i < a.Count; i++)
        {
            if (!Same(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
}
