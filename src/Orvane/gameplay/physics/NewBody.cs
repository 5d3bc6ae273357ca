using nkast.Aether.Physics2D.Common.PhysicsLogic;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>What a body the engine makes anew holds: a kept body is put back to it before a later match takes it.</summary>
internal static class NewBody
{
    /// <summary>
    /// Puts a kept body, out of every world, at the definition's place and back to a new body's motion and settings:
    /// turning, with no damping, flag or controller filter of its last match. Its mass data is the caller's.
    /// </summary>
    public static void Restore(Body body, BodyDef bodyDef)
    {
        body.Position = bodyDef.Position.ToPhysics();
        body.Rotation = bodyDef.Angle;
        body.FixedRotation = false;

        // Asleep and woken: no velocity, force, torque or sleep time, as a new body.
        body.Awake = false;
        body.Awake = true;
        body.SleepingAllowed = true;
        body.Enabled = true;
        body.IsBullet = false;
        body.IgnoreGravity = false;
        body.IgnoreCCD = false;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.ControllerFilter = new ControllerFilter(ControllerCategory.All);
    }
}
