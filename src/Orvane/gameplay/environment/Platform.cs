using System.Numerics;
using Orvane.Gameplay.Physics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Environment;

/// <summary>A one-way platform: units land on it from above only (the contact rule of the collision controller).</summary>
public sealed class Platform : PhysicalObject
{
    private Vector2 _size;

    public Platform(PhysicsWorld world, Vector2 size)
        : base(world)
    {
        _size = size;
    }

    /// <summary>This kept platform made again as <c>new Platform(world, size)</c>.</summary>
    public Platform Renew(PhysicsWorld world, Vector2 size)
    {
        ResetTo(world);
        _size = size;
        return this;
    }

    public Vector2 Size => _size;
}
