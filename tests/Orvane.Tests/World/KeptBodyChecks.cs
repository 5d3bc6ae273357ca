using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;

namespace Orvane.Tests.World;

/// <summary>What a kept body must be while it waits in the pool for a later match: it reaches nothing of its match.</summary>
public static class KeptBodyChecks
{
    /// <summary>A kept character's or ball's body as a new one of no definition yet, with its fixtures off it as new ones.</summary>
    public static void AssertBare(KeptBody kept)
    {
        AssertBareBody(kept.Body, BodyType.Dynamic);
        Assert.NotEmpty(kept.Fixtures);
        foreach (Fixture fixture in kept.Fixtures)
        {
            AssertBareFixture(fixture);
        }
    }

    /// <summary>A kept static body of a map as a new one of no definition yet, still; its fixture off it as a new one.</summary>
    public static void AssertBare(Body body, Fixture fixture)
    {
        AssertBareBody(body, BodyType.Static);
        Assert.Equal((0f, 0f, 0f), (body.LinearVelocity.X, body.LinearVelocity.Y, body.AngularVelocity));
        AssertBareFixture(fixture);
    }

    // Out of every world, untagged, with no fixture, contact or joint.
    private static void AssertBareBody(Body body, BodyType type)
    {
        Assert.Null(body.World);
        Assert.Null(body.Tag);
        Assert.Empty(body.FixtureList);
        Assert.Null(body.ContactList);
        Assert.Null(body.JointList);
        Assert.Equal(type, body.BodyType);
    }

    // Off its body, untagged, with no proxy or handler, and a new fixture's filter and surface.
    private static void AssertBareFixture(Fixture fixture)
    {
        Assert.Null(fixture.Body);
        Assert.Null(fixture.Tag);
        Assert.Equal(0, fixture.ProxyCount);
        Assert.Equal((Category.Cat1, Category.All, (short)0, false), (fixture.CollisionCategories, fixture.CollidesWith, fixture.CollisionGroup, fixture.IsSensor));
        Assert.Equal((0.2f, 0f), (fixture.Friction, fixture.Restitution));
        Assert.True(fixture.OnCollision == null && fixture.OnSeparation == null && fixture.BeforeCollision == null && fixture.AfterCollision == null, "a fixture kept a handler");
    }
}
