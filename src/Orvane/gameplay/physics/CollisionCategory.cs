using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.Units;

/// <summary>
/// Category bits of world fixtures, one bit per kind, and the collide-with masks the world builders give each kind.
/// </summary>
public static class CollisionCategory
{
    public const uint None = 0x2;
    public const uint Environment = 0x4;
    public const uint Character = 0x8;
    public const uint Ball = 0x10;
    public const uint Platform = 0x20;
    public const uint Goal = 0x40;
    public const uint Wall = 0x80;
    public const uint StunWall = 0x100;
    public const uint ThrowableBox = 0x200;
    public const uint Inactive = 0x400;
    public const uint Stunner = 0x800;
    public const uint CharacterClone = 0x1000;
    public const uint Teleport = 0x2000;
    public const uint Trigger = 0x4000;
    public const uint Ground = 0x8000;
    public const uint MagneticField = 0x10000;
    public const uint PlatformSmasher = 0x20000;
    public const uint BallFilterObstacle = 0x40000;

    public const uint CharacterNormalCollideWith = 0x5FBB8;
    public const uint CharacterBigCollideWith = 0x5FBF8;
    public const uint InactiveCollideWith = 0x580A0;
    public const uint BallCollideWith = 0x1F2F8;
    public const uint PlatformCollideWith = 0xC4B8;
    public const uint GroundCollideWith = 0x244B8;
    public const uint LevelWallCollideWith = 0x20438;
    public const uint WorldWallCollideWith = 0x20418;
    public const uint BallFilterObstacleCollideWith = 0x20408;
    public const uint PlatformSmasherCollideWith = 0x48080;
    public const uint CharacterCanJumpFrom = 0x8020;
    public const uint CharacterCloneCollideWith = 0x1018;
    public const uint TeleportCollideWith = 0x18;

    /// <summary>
    /// A teleport's end point meets nothing: it never sends anything on, so a contact of it would only queue a check
    /// that does nothing, and the engine would run an overlap test for it every step something stands over it.
    /// </summary>
    public const uint TeleportEndPointCollideWith = 0;
    public const uint GoalCollideWith = 0x18;
    public const uint ThrowableBoxCollideWith = 0x18;
    public const uint PortableTeleportEndPointCollideWith = 0x8;
    public const uint StunClockStickCollideWith = 0x8;
    public const uint StunWallCollideWith = 0x8;

    /// <summary>The category bits of a fixture.</summary>
    public static uint Of(Fixture fixture) => (uint)fixture.CollisionCategories;

    /// <summary>
    /// Moves every fixture of the object's body that is not a <see cref="Trigger"/> sensor to the new category and mask,
    /// keeping its group; sensors of category Trigger (the foot sensor) keep their filters.
    /// </summary>
    public static void ChangeCollisionCategory(PhysicalObject? physicalObject, uint newCategory, uint newCollideWith, bool isNeedResetDynamics, bool isNeedRefilterAllProxy)
    {
        Body? body = physicalObject?.Body;
        if (body == null)
        {
            return;
        }

        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            Fixture fixture = body.FixtureList[i];
            if (Of(fixture) == Trigger)
            {
                continue;
            }

            // Each setter marks the fixture's contacts for filtering again, as writing back a filter does.
            fixture.CollisionCategories = (Category)newCategory;
            fixture.CollidesWith = (Category)newCollideWith;
        }

        // The engine re-filters a fixture's contacts whenever its category or mask is written, so the contacts of
        // every proxy of the body are already marked for filtering here, whatever isNeedRefilterAllProxy says.
        if (isNeedResetDynamics)
        {
            physicalObject!.ResetDynamics();
        }
    }
}
