using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>A body that characters meet and the ball passes; each goal is linked to the one on its side.</summary>
public sealed class BallFilterObstacle : PhysicalObject
{
    public BallFilterObstacle(PhysicsWorld world)
        : base(world)
    {
    }
}
