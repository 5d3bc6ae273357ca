using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>What freezing does to a body: keep its velocity, stop it and make it static; and the way back.</summary>
internal struct BodyFreeze
{
    private Vector2 _savedVelocity;

    public void Freeze(PhysicalObject owner)
    {
        if (owner.Body == null)
        {
            return;
        }

        _savedVelocity = owner.LinearVelocity;
        owner.ResetDynamics();
        owner.SetBodyType(BodyType.Static);
    }

    public readonly void UnFreeze(PhysicalObject owner)
    {
        if (owner.Body == null)
        {
            return;
        }

        owner.SetBodyType(BodyType.Dynamic);
        owner.LinearVelocity = _savedVelocity;
    }
}
