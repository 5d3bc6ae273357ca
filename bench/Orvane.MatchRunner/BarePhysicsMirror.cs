/*
 * Rebuilds a physics world body by body: Of makes an empty world with the source's gravity, and
 * Copy recreates each body with its fixtures in it. The source is only read. Tags, joints and
 * existing contacts are not carried over, so the copy finds its contacts itself when stepped.
 */
using Orvane.Gameplay.Physics;
using nkast.Aether.Physics2D.Dynamics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.MatchRunner;

/// <summary>
/// A physics world holding copies of another world's bodies and fixtures (shapes, surfaces, filters, mass data,
/// motion) with no listener or filter: what the engine alone costs for the same scene.
/// </summary>
public static class BarePhysicsMirror
{
    public static PhysicsWorld Of(PhysicsWorld source)
    {
        var bare = new PhysicsWorld(new ArenaBroadPhase()) { Gravity = source.Gravity };
        foreach (Body body in source.BodyList)
        {
            Copy(body, bare);
        }

        return bare;
    }

    private static void Copy(Body body, PhysicsWorld into)
    {
        Body copy = into.CreateBody(body.Position, body.Rotation, body.BodyType);
        copy.FixedRotation = body.FixedRotation;
        copy.LinearDamping = body.LinearDamping;
        copy.AngularDamping = body.AngularDamping;
        copy.IsBullet = body.IsBullet;
        copy.IgnoreGravity = body.IgnoreGravity;
        copy.SleepingAllowed = body.SleepingAllowed;
        copy.Awake = body.Awake;
        copy.Enabled = body.Enabled;
        foreach (Fixture fixture in body.FixtureList)
        {
            // The shape is cloned so that the two worlds do not share one shape object.
            Fixture f = copy.CreateFixture(fixture.Shape.Clone());
            f.Friction = fixture.Friction;
            f.Restitution = fixture.Restitution;
            f.IsSensor = fixture.IsSensor;
            f.CollisionGroup = fixture.CollisionGroup;
            f.CollisionCategories = fixture.CollisionCategories;
            f.CollidesWith = fixture.CollidesWith;
        }

        // This comes after the fixtures because adding one recomputes the body's mass from shape
        // densities, which would overwrite copied values. Mass goes before inertia, as the engine
        // uses the current mass when it stores the inertia.
        if (body.BodyType == BodyType.Dynamic)
        {
            copy.Mass = body.Mass;
            copy.Inertia = body.Inertia;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
        }
    }
}
