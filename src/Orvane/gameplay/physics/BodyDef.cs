using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// What a body is made with. The body takes its mass from here: fixtures carry density 0, so the engine never
/// recomputes the mass from shapes. A value, as <see cref="FixtureDef"/> is; static unless it says otherwise.
/// </summary>
public struct BodyDef
{
    public BodyDef()
    {
    }

    public BodyType Type { get; set; } = BodyType.Static;

    public float Mass { get; set; }

    public Vector2 MassCenter { get; set; }

    public float Inertia { get; set; }

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; }

    /// <summary>Continuous collision against other dynamic bodies.</summary>
    public bool IsBullet { get; set; }

    public bool FixedRotation { get; set; }

    /// <summary>Gravity scale 0: the engine has no scale, only a switch.</summary>
    public bool IgnoreGravity { get; set; }

    public Vector2 Position { get; set; }

    public float Angle { get; set; }
}
