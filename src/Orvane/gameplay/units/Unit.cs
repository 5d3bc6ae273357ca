/*
 * Forwards resize and freeze calls to the controllers a subclass supplies, so callers can treat
 * the ball and a character alike. SetScale and ResetScale end in a body rebuild and an
 * announcement, while SyncScale just announces. No scale or freeze state is kept here; it lives in
 * the controllers.
 */
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units.Extensions;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Units;

/// <summary>
/// The ball or a character: an object that abilities resize and freeze, each through the controller of its own kind.
/// </summary>
public abstract class Unit : PhysicalObject, IScaleController, IFreezeController
{
    protected Unit(PhysicsWorld world)
        : base(world)
    {
    }

    /// <summary>
    /// Read again on every forwarded call, so a subclass must have its controller in place before
    /// any scale member is used.
    /// </summary>
    public abstract ScaleController ScaleController { get; }

    public abstract IFreezeController FreezeController { get; }

    public void SetScale(float newScale) => ScaleController.SetScale(newScale);

    public float GetCurrentScale() => ScaleController.GetCurrentScale();

    public void ResetScale() => ScaleController.ResetScale();

    public void SyncScale() => ScaleController.SyncScale();

    public bool IsScaleChanged() => ScaleController.IsScaleChanged();

    public void Freeze() => FreezeController.Freeze();

    public void Freeze(int timeInMS) => FreezeController.Freeze(timeInMS);

    public void UnFreeze() => FreezeController.UnFreeze();

    public bool IsFreezed() => FreezeController.IsFreezed();

    public int GetLastFreezedTime() => FreezeController.GetLastFreezedTime();
}
