/*
 * Pins the value of each listed collision mask by rebuilding it from category names and comparing
 * the two. A category added to or dropped from a mask fails its row until the row's list is
 * changed as well.
 */
using System.Globalization;
using Orvane.Gameplay.Units;

namespace Orvane.Tests.World;

public class CollisionMaskTests
{
    // Each mask as the categories it lets through, against its value.
    [Theory]
    [InlineData(CollisionCategory.CharacterNormalCollideWith, "Character Ball Platform Wall StunWall ThrowableBox Stunner CharacterClone Teleport Trigger Ground MagneticField BallFilterObstacle")]
    [InlineData(CollisionCategory.CharacterBigCollideWith, "Character Ball Platform Goal Wall StunWall ThrowableBox Stunner CharacterClone Teleport Trigger Ground MagneticField BallFilterObstacle")]
    [InlineData(CollisionCategory.InactiveCollideWith, "Platform Wall Ground MagneticField BallFilterObstacle")]
    [InlineData(CollisionCategory.BallCollideWith, "Character Ball Platform Goal Wall ThrowableBox CharacterClone Teleport Trigger Ground MagneticField")]
    [InlineData(CollisionCategory.PlatformCollideWith, "Character Ball Platform Wall Inactive Trigger Ground")]
    [InlineData(CollisionCategory.GroundCollideWith, "Character Ball Platform Wall Inactive Trigger PlatformSmasher")]
    [InlineData(CollisionCategory.LevelWallCollideWith, "Character Ball Platform Inactive PlatformSmasher")]
    [InlineData(CollisionCategory.WorldWallCollideWith, "Character Ball Inactive PlatformSmasher")]
    [InlineData(CollisionCategory.BallFilterObstacleCollideWith, "Character Inactive PlatformSmasher")]
    [InlineData(CollisionCategory.PlatformSmasherCollideWith, "Wall Ground BallFilterObstacle")]
    [InlineData(CollisionCategory.CharacterCanJumpFrom, "Platform Ground")]
    [InlineData(CollisionCategory.CharacterCloneCollideWith, "Character Ball CharacterClone")]
    [InlineData(CollisionCategory.TeleportCollideWith, "Character Ball")]
    [InlineData(CollisionCategory.StunWallCollideWith, "Character")]
    public void Each_mask_lets_through_exactly_its_categories(uint mask, string categories)
    {
        uint expected = 0;
        // Names must be separated by exactly one space, as a doubled space would yield an empty
        // name that matches no field.
        foreach (string name in categories.Split(' '))
        {
            // Looks the category up by reflection, so each name must be a public constant of type
            // uint. A misspelt or renamed one gives null and fails the test with an exception, and
            // a constant of another type fails the cast.
            expected |= (uint)typeof(CollisionCategory).GetField(name)!.GetRawConstantValue()!;
        }

        // Compared as hexadecimal text, so a failure message shows which bits differ.
        Assert.Equal(expected.ToString("X", CultureInfo.InvariantCulture), mask.ToString("X", CultureInfo.InvariantCulture));
    }
}
