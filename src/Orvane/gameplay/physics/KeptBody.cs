using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>A kept dynamic body with its detached fixtures, in the order it had them; the next of them a match may take.</summary>
public sealed class KeptBody
{
    public KeptBody(Body body, Shape key)
    {
        Body = body;
        Key = key;
    }

    public Body Body { get; }

    /// <summary>The definition's shape its first fixture was made of: the pool finds it by this.</summary>
    public Shape Key { get; }

    /// <summary>Its fixtures while it waits, first to last.</summary>
    public List<Fixture> Fixtures { get; } = new();

    /// <summary>The first fixture not yet taken by the match that took the body.</summary>
    public int Next { get; set; }

    /// <summary>The next fixture, when it is of <paramref name="shape"/>'s very values (then it counts as taken); otherwise none is taken from here on.</summary>
    public Fixture? TakeFixture(Shape shape)
    {
        if (Next < Fixtures.Count && ShapeValues.Same(Fixtures[Next].Shape, shape))
        {
            return Fixtures[Next++];
        }

        Next = Fixtures.Count;
        return null;
    }

    /// <summary>Whether it is bare, out of every world, and its first fixture detached and of <paramref name="shape"/>.</summary>
    internal bool Fits(Shape shape)
    {
        if (Body.World != null || Body.BodyType != BodyType.Dynamic || Body.FixtureList.Count != 0 || Body.JointList != null || Body.ContactList != null
            || Fixtures.Count == 0)
        {
            return false;
        }

        for (int i = 0; i < Fixtures.Count; i++)
        {
            Fixture fixture = Fixtures[i];
            if (fixture.Body != null || fixture.ProxyCount != 0 || fixture.Tag != null
                || fixture.OnCollision != null || fixture.OnSeparation != null || fixture.BeforeCollision != null || fixture.AfterCollision != null)
            {
                return false;
            }
        }

        return ShapeValues.Same(Fixtures[0].Shape, shape);
    }
}
