using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Orvane.Gameplay;

public sealed partial class GameWorld
{
    /// <summary>What a placed ball or character must not be put in: level walls, the ground and the world's own walls.</summary>
    public const uint PLACEMENT_BLOCKERS = CollisionCategory.Wall | CollisionCategory.Ground | CollisionCategory.Environment;

    /// <summary>What a placed character must not be put past besides: the ball filters, which keep it out of a goal's mouth.</summary>
    public const uint CHARACTER_PLACEMENT_BLOCKERS = PLACEMENT_BLOCKERS | CollisionCategory.BallFilterObstacle;

    // Room left between a placed body and the solid that stopped it.
    private const float PLACEMENT_MARGIN = 0.02f;

    // Steps per unit that a spot stopped by a solid is placed on (a power of two, so whole steps are exact).
    private const float PLACEMENT_GRID = 1024f;

    private float _placementHit;
    private uint _placementBlockers;

    /// <summary>
    /// Where a ball released by a character at <paramref name="from"/> towards <paramref name="wanted"/> can stand:
    /// the wanted spot, or, when a level wall, the ground or a world wall lies between, the last spot before it
    /// (the character's centre at worst). A ball placed inside a wall past its middle is pushed out on the far side.
    /// </summary>
    public Vector2 ClearBallSpot(Vector2 from, Vector2 wanted)
    {
        BallConfig config = RequireBallConfig();
        return ClearSpot(from, wanted, config.Radius * config.InitialScale, PLACEMENT_BLOCKERS);
    }

    /// <summary>
    /// Where a body reaching <paramref name="radius"/> ahead of its centre, moved straight from <paramref name="from"/>
    /// (a free spot) to <paramref name="wanted"/>, can stand: the wanted spot, or the last one before the first fixture
    /// of a category in <paramref name="blockers"/> in the way.
    /// </summary>
    public Vector2 ClearSpot(Vector2 from, Vector2 wanted, float radius, uint blockers)
    {
        Vector2 delta = wanted - from;
        float length = delta.Length();
        if (length < 1e-4f)
        {
            return wanted;
        }

        Vector2 direction = delta / length;
        Vector2 leadingEdge = wanted + (direction * radius);
        _placementHit = 1f;
        _placementBlockers = blockers;
        _world.RayCast(ClipAtBlocker, from.ToPhysics(), leadingEdge.ToPhysics());
        if (_placementHit >= 1f)
        {
            return wanted;
        }

        // The engine's ray against a slanted edge rounds its last digit by the order the polygon lists its vertices
        // in, which a mirrored map reverses: on a whole grid step the spot is the same in a match and its mirror.
        float free = (_placementHit * (length + radius)) - radius - PLACEMENT_MARGIN;
        free = MathF.Floor(free * PLACEMENT_GRID) / PLACEMENT_GRID;
        return from + (direction * Math.Max(0f, free));
    }

    private float ClipAtBlocker(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.IsSensor || (CollisionCategory.Of(fixture) & _placementBlockers) == 0)
        {
            return -1f;
        }

        _placementHit = Math.Min(_placementHit, fraction);
        return fraction;
    }
}
