using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The engine's distance proxies of one object's fixtures, each made once for the fixture and the shape it holds
/// (a proxy is made from the shape alone; a rebuilt body's new fixtures take the oldest places).
/// </summary>
public sealed class FixtureProxies
{
    private readonly Fixture?[] _fixtures;
    private readonly Shape?[] _shapes;
    private readonly DistanceProxy[] _proxies;
    private int _next;

    public FixtureProxies(int places)
    {
        _fixtures = new Fixture?[places];
        _shapes = new Shape?[places];
        _proxies = new DistanceProxy[places];
    }

    /// <summary>Forgets every fixture, as a new one (the character is kept for a later match).</summary>
    public void Clear()
    {
        Array.Clear(_fixtures);
        Array.Clear(_shapes);
        Array.Clear(_proxies);
        _next = 0;
    }

    /// <summary>The proxy of the fixture's shape (its first child).</summary>
    public DistanceProxy Of(Fixture fixture)
    {
        Shape shape = fixture.Shape;
        for (int i = 0; i < _fixtures.Length; i++)
        {
            if (ReferenceEquals(_fixtures[i], fixture) && ReferenceEquals(_shapes[i], shape))
            {
                return _proxies[i];
            }
        }

        int place = _next;
        _next = (_next + 1) % _fixtures.Length;
        _fixtures[place] = fixture;
        _shapes[place] = shape;
        _proxies[place] = new DistanceProxy(shape, 0);
        return _proxies[place];
    }
}
