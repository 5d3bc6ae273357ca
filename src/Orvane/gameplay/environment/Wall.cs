using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>A level wall; its vertices are in world coordinates, so it stays at the origin.</summary>
public sealed class Wall : PhysicalObject
{
    public Wall(PhysicsWorld world)
        : base(world)
    {
    }
}
