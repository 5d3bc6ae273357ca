using System.Numerics;

namespace Orvane.Gameplay.Physics;

/// <summary>Something a teleport can move.</summary>
public interface ITeleportSupport
{
    void DoTeleport(Vector2 newPosition, bool isNeedResetDynamics);
}
