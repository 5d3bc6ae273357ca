using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>A ground body; its vertices are in world coordinates, so it stays at the origin.</summary>
public sealed class Ground : PhysicalObject
{
    public Ground(PhysicsWorld world)
        : base(world)
    {
    }
}
