using System.Numerics;
using Orvane.Config.MapTool;

namespace Orvane.MatchRunner;

/// <summary>
/// Maps made from a shipped one for the fairness checks: its mirror image in x (each team keeps its entries, so
/// the teams change sides) and a flat variant with only the lowest floor.
/// </summary>
public static class MirroredMap
{
    /// <summary>
    /// Every position and vertex at -x; polygons keep their anticlockwise order (their vertices are reversed), angles
    /// turn the other way, team ids stay with their spawn points and goals.
    /// </summary>
    public static MapConfig Of(MapConfig map)
    {
        MapRectangle b = map.WorldBoundary;
        var mirror = new MapConfig
        {
            MapId = map.MapId,
            SceneName = map.SceneName,
            WorldBoundary = new MapRectangle(-(b.X + b.Width), b.Y, b.Width, b.Height),
            TeamSpawn = map.TeamSpawn.ToDictionary(
                e => e.Key,
                e => new TeamSpawnPointConfig(e.Value.FloorNumber, e.Value.TeamId) { Position = M(e.Value.Position) }),
            BallSpawn = map.BallSpawn?.Select(s => new BallSpawnPointConfig(s.FloorNumber) { Position = M(s.Position) }).ToList(),
            Platforms = map.Platforms?.Select(p => new PlatformConfig(p.FloorNumber) { Vertices = M(p.Vertices), Position = M(p.Position), Size = p.Size }).ToList(),
            Ground = map.Ground?.Select(g => new GroundConfig(g.FloorNumber) { Vertices = M(g.Vertices) }).ToList(),
            Walls = map.Walls?.Select(w => new WallConfig(w.FloorNumber) { Vertices = M(w.Vertices) }).ToList(),
            AIMovePoints = map.AIMovePoints?.Select(p => new AIMovePointConfig(p.FloorNumber, p.Type) { Position = M(p.Position) }).ToList(),
            Goals = map.Goals?.Select(g => new GoalConfig(g.FloorNumber, g.TeamId)
            {
                Position = M(g.Position),
                Vertices = M(g.Vertices),
                MoveDistanceTop = g.MoveDistanceTop,
                MoveDistanceBot = g.MoveDistanceBot,
                MoveForce = g.MoveForce,
                InitialMoveDirection = g.InitialMoveDirection,
            }).ToList(),
            Teleports = map.Teleports?.Select(t => new TeleportMarkConfig(t.FloorNumber)
            {
                Position = M(t.Position),
                IsEndPoint = t.IsEndPoint,
                IsInterval = t.IsInterval,
                EndPointPosition = M(t.EndPointPosition),
                EndPointFloorNumber = t.EndPointFloorNumber,
                RotateAngle = -t.RotateAngle,
            }).ToList(),
            StunWalls = map.StunWalls?.Select(s => new StunWallConfig(s.FloorNumber) { Position = M(s.Position) }).ToList(),
            BallFilterObstacles = map.BallFilterObstacles?.Select(o => new BallFilterObstacleConfig(o.FloorNumber) { Vertices = M(o.Vertices), Position = M(o.Position) }).ToList(),
        };
        return mirror;
    }

    /// <summary>
    /// The map with its lowest floor only: the floor-0 ground, walls, goals and their obstacles and the team spawns;
    /// no boards, teleports or stun walls, and one ball spawn above the middle of the ground.
    /// </summary>
    public static MapConfig Flat(MapConfig map)
    {
        return new MapConfig
        {
            MapId = map.MapId,
            SceneName = map.SceneName,
            WorldBoundary = map.WorldBoundary,
            TeamSpawn = map.TeamSpawn,
            BallSpawn = new List<BallSpawnPointConfig> { new(0) { Position = new Vector2(0f, 3.5f) } },
            Ground = map.Ground?.Where(g => g.FloorNumber == 0).ToList(),
            Walls = map.Walls,
            Goals = map.Goals,
            BallFilterObstacles = map.BallFilterObstacles,
        };
    }

    private static Vector2 M(Vector2 v) => new(-v.X, v.Y);

    private static Vector2[] M(Vector2[] vertices)
    {
        var mirrored = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            mirrored[vertices.Length - 1 - i] = M(vertices[i]);
        }

        return mirrored;
    }
}
