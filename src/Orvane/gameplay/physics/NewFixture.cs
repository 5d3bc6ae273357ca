using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>What a fixture the engine makes anew holds: a kept fixture is put back to it before a later match takes it.</summary>
internal static class NewFixture
{
    /// <summary>
    /// Puts a kept fixture's filter, surface, tag and handlers back to a new fixture's. Called while the fixture is still on its
    /// body: the engine refilters on a change and needs the body for it. The next match's settings then change the
    /// same values a new fixture's would, so the engine sees the same calls.
    /// </summary>
    public static void Restore(Fixture fixture)
    {
        fixture.CollisionGroup = 0;
        fixture.CollisionCategories = Category.Cat1;
        fixture.CollidesWith = Category.All;
        fixture.IsSensor = false;
        fixture.Friction = 0.2f;
        fixture.Restitution = 0f;
        fixture.Tag = null;
        fixture.OnCollision = null;
        fixture.OnSeparation = null;
        fixture.BeforeCollision = null;
        fixture.AfterCollision = null;
    }
}
