using nkast.Aether.Physics2D.Collision.Shapes;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// One shape with its surface, sensor flag, filter and user data, before it is attached to a body. A value: every body
/// built takes a few, read once and dropped (the fixture keeps the shape, which is shared, and copies the rest).
/// </summary>
public struct FixtureDef
{
    public FixtureDef(Shape shape)
    {
        Shape = shape;
    }

    /// <summary>A shape of density 0; see <see cref="BodyDef"/>.</summary>
    public Shape Shape { get; set; }

    public float Friction { get; set; } = 0.2f;

    public float Restitution { get; set; }

    public bool IsSensor { get; set; }

    public uint Category { get; set; } = CollisionCategory.None;

    public uint Mask { get; set; } = uint.MaxValue;

    public short Group { get; set; }

    /// <summary>Null means the owning object.</summary>
    public object? UserData { get; set; }
}
