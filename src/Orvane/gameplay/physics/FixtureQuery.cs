using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The fixtures whose boxes overlap a box, in the engine's query order, gathered into a list this helper keeps and
/// reuses, so a query allocates nothing and its caller may change the world while it walks the result.
/// </summary>
public sealed class FixtureQuery
{
    private readonly List<Fixture> _found = new();
    private readonly QueryReportFixtureDelegate _report;

    public FixtureQuery()
    {
        _report = Report;
    }

    /// <summary>
    /// The world box of a fixture at its body's current transform, or an empty box without one. Computed from the
    /// shape: the engine's cached proxy box of a static body is not moved when the body is placed after creation.
    /// </summary>
    public static AABB BoxOf(Fixture? fixture)
    {
        if (fixture?.Body == null)
        {
            return default;
        }

        fixture.Body.GetTransform(out Transform transform);
        fixture.Shape.ComputeAABB(out AABB box, ref transform, 0);
        return box;
    }

    /// <summary>The fixtures found; valid until the next query.</summary>
    public IReadOnlyList<Fixture> Run(PhysicsWorld world, in AABB box)
    {
        _found.Clear();
        AABB query = box;
        world.QueryAABB(_report, ref query);
        return _found;
    }

    /// <summary>Whether it holds no fixture of its last query.</summary>
    public bool IsEmpty => _found.Count == 0;

    /// <summary>Forgets the last query's fixtures: their match is over.</summary>
    public void Clear() => _found.Clear();

    private bool Report(Fixture fixture)
    {
        _found.Add(fixture);
        return true;
    }
}
