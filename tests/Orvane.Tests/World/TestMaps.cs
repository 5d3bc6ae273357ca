using System.Numerics;
using Orvane.Config.MapTool;
using Orvane.Gameplay.AI;

namespace Orvane.Tests.World;

/// <summary>Small maps built in code for world tests.</summary>
internal static class TestMaps
{
    /// <summary>The arena without its teleports: a sensor test that sees the stun wall's contacts alone.</summary>
    public static MapConfig ArenaWithoutTeleports()
    {
        MapConfig map = Arena();
        map.Teleports = null;
        return map;
    }

    /// <summary>The arena without its stun wall: a sensor test that sees the teleports' contacts alone.</summary>
    public static MapConfig ArenaWithoutStunWall()
    {
        MapConfig map = Arena();
        map.StunWalls = null;
        return map;
    }

    /// <summary>
    /// A flat arena: ground from x -20 to 20 with its top at y 0, a platform on floor 1 at (0, 5), one unit thick, goals at x -18
    /// (team 0, still) and 18 (team 1, still), a ball filter obstacle before each, a plain teleport from (-6, 0.5) to
    /// (6, 5.75), an interval one from (-10, 0.5) to (10, 0.5), a mark that is only an end point, and a stun wall at (0, 1.5).
    /// </summary>
    public static MapConfig Arena()
    {
        var map = new MapConfig
        {
            MapId = MapConfig.Identifier.TestMap,
            SceneName = "TestMap",
            // Tall: some cases work high above the ground, and the world brings back a body found outside.
            WorldBoundary = new MapRectangle(-20f, -5f, 40f, 40f),
            TeamSpawn = new Dictionary<byte, TeamSpawnPointConfig>
            {
                [0] = new TeamSpawnPointConfig(0, 0) { Position = new Vector2(-10f, 1f) },
                [1] = new TeamSpawnPointConfig(0, 1) { Position = new Vector2(10f, 1f) },
            },
            BallSpawn = new List<BallSpawnPointConfig> { new(0) { Position = new Vector2(0f, 6f) } },
            Platforms = new List<PlatformConfig> { new(1) { Position = new Vector2(0f, 5f), Size = new Vector2(6f, 1f), Vertices = Box(3f, 0.5f) } },
            Ground = new List<GroundConfig> { new(0) { Vertices = new[] { new Vector2(-20f, 0f), new Vector2(-20f, -2f), new Vector2(20f, -2f), new Vector2(20f, 0f) } } },
            Walls = new List<WallConfig> { new(0) { Vertices = new[] { new Vector2(-20f, 20f), new Vector2(-21f, 20f), new Vector2(-21f, 0f), new Vector2(-20f, 0f) } } },
            AIMovePoints = new List<AIMovePointConfig> { new(0, AIMovePoint.PointType.JumpPoint) { Position = new Vector2(-3.5f, 1f) } },
            Goals = new List<GoalConfig>
            {
                new(0, 0) { Position = new Vector2(-18f, 2f), Vertices = Box(1f, 1.5f), MoveForce = -1f, InitialMoveDirection = 1f },
                new(0, 1) { Position = new Vector2(18f, 2f), Vertices = Box(1f, 1.5f), MoveForce = -1f, InitialMoveDirection = 1f },
            },
            Teleports = new List<TeleportMarkConfig>
            {
                new(0) { Position = new Vector2(-6f, 0.5f), EndPointPosition = new Vector2(6f, 5.75f), EndPointFloorNumber = 1 },
                new(1) { Position = new Vector2(6f, 5.75f), IsEndPoint = true, EndPointPosition = Vector2.Zero },
                new(0) { Position = new Vector2(-10f, 0.5f), IsInterval = true, EndPointPosition = new Vector2(10f, 0.5f) },
            },
            StunWalls = new List<StunWallConfig> { new(0) { Position = new Vector2(0f, 1.5f) } },
            BallFilterObstacles = new List<BallFilterObstacleConfig>
            {
                new(0) { Position = new Vector2(-16.5f, 2f), Vertices = Box(0.25f, 2f) },
                new(0) { Position = new Vector2(16.5f, 2f), Vertices = Box(0.25f, 2f) },
            },
        };
        return map;
    }

    /// <summary>The arena with only its ground, goals, obstacles and spawn points: nothing that changes state.</summary>
    public static MapConfig Bare()
    {
        MapConfig map = Arena();
        map.Teleports = null;
        map.StunWalls = null;
        map.Platforms = null;
        return map;
    }

    public static Vector2[] Box(float halfX, float halfY) => new[]
    {
        new Vector2(-halfX, halfY), new Vector2(-halfX, -halfY), new Vector2(halfX, -halfY), new Vector2(halfX, halfY),
    };
}
