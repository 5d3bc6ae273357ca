/*
 * Tests one polygon's vertices and adds what is wrong to the caller's problem list. The tests run
 * from cheap to subtle: count, edge length, area, convexity, self-crossing, map box. Each relies
 * on those before it, so the first failure ends the check; only the box test reports every
 * offending vertex.
 */
using System.Numerics;

namespace Orvane.Config.MapTool;

public static partial class MapChecker
{
    private const float EPSILON = 1e-6f;

    /// <summary>
    /// Checks one polygon body: 3 to 8 vertices, no edge shorter than <see cref="MIN_EDGE_LENGTH"/>, strictly convex,
    /// either winding, and every vertex (moved by <paramref name="offset"/>, the body position) inside the map box.
    /// </summary>
    public static void CheckPolygon(Vector2[]? vertices, Vector2 offset, string where, List<MapProblem> problems)
    {
        if (vertices == null || vertices.Length < 3)
        {
            problems.Add(new MapProblem(where + ".Vertices", "has " + (vertices?.Length ?? 0) + " vertices; a polygon needs 3 to " + MAX_POLYGON_VERTICES));
            return;
        }

        if (vertices.Length > MAX_POLYGON_VERTICES)
        {
            problems.Add(new MapProblem(where + ".Vertices", "has " + vertices.Length + " vertices; a polygon body takes at most " + MAX_POLYGON_VERTICES));
            return;
        }

        int n = vertices.Length;
        for (int i = 0; i < n; i++)
        {
            if (Vector2.Distance(vertices[i], vertices[(i + 1) % n]) < MIN_EDGE_LENGTH)
            {
                problems.Add(new MapProblem(where + ".Vertices[" + i + "]", "lies on top of the next vertex"));
                return;
            }
        }

        // Shoelace sum, twice the signed area: a unit square gives 2 counterclockwise and -2
        // clockwise. Its sign lets the turn test below accept either winding.
        float area2 = 0f;
        for (int i = 0; i < n; i++)
        {
            area2 += Cross(vertices[i], vertices[(i + 1) % n]);
        }

        if (MathF.Abs(area2) < EPSILON)
        {
            problems.Add(new MapProblem(where + ".Vertices", "enclose no area"));
            return;
        }

        float winding = MathF.Sign(area2);
        double turned = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = vertices[i];
            Vector2 b = vertices[(i + 1) % n];
            Vector2 c = vertices[(i + 2) % n];
            Vector2 e1 = b - a;
            Vector2 e2 = c - b;
            float turn = Cross(e1, e2) * winding;
            // The cross product is scaled by both edge lengths, so the limit bounds the sine of
            // the turn and does not depend on the polygon's size. The corner tested is b, hence
            // index i + 1 in the report.
            if (turn <= EPSILON * e1.Length() * e2.Length())
            {
                string why = MathF.Abs(turn) <= EPSILON * e1.Length() * e2.Length() ? "is in line with its neighbours" : "makes the polygon concave";
                problems.Add(new MapProblem(where + ".Vertices[" + ((i + 1) % n) + "]", why));
                return;
            }

            // Signed angle of this corner in radians. A convex outline sums to 2π either way
            // round; a five-pointed star turns 144° at each of 5 corners, 720° in all, and is
            // refused below.
            turned += Math.Atan2(Cross(e1, e2), Vector2.Dot(e1, e2));
        }

        // Every turn the same way yet more than one full turn: a star that crosses itself.
        if (Math.Abs(turned) > 2 * Math.PI + 1e-3)
        {
            problems.Add(new MapProblem(where + ".Vertices", "cross each other"));
            return;
        }

        for (int i = 0; i < n; i++)
        {
            CheckInBox(vertices[i] + offset, where + ".Vertices[" + i + "]", problems);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
