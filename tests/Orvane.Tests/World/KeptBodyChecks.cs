using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;

namespace Orvane.Tests.World;

/// <summary>What a kept character's or ball's body must be while it waits in the pool: it reaches nothing of its match.</summary>
public static class KeptBodyChecks
{
    /// <summary>A kept dynamic body as a new one of no definition yet, with its fixtures off it as new ones.</summary>
    public static void AssertBare(KeptBody kept)
    {
        Body body = kept.Body;
        Assert.Null(body.World);
        Assert.Null(body.Tag);
        Assert.Empty(body.FixtureList);
        Assert.Null(body.ContactList);
        Assert.Null(body.JointList);
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        Assert.NotEmpty(kept.Fixtures);
        foreach (Fixture fixture in kept.Fixtures)
        {
            Assert.Null(fixture.Body);
            Assert.Null(fixture.Tag);
            Assert.Equal(0, fixture.ProxyCount);
            Assert.Equal((Category.Cat1, Category.All, (short)0, false), (fixture.CollisionCategories, fixture.CollidesWith, fixture.CollisionGroup, fixture.IsSensor));
            Assert.Equal((0.2f, 0f), (fixture.Friction, fixture.Restitution));
            Assert.True(fixture.OnCollision == null && fixture.OnSeparation == null && fixture.BeforeCollision == null && fixture.AfterCollision == null, "a fixture kept a handler");
        }
    }
}
