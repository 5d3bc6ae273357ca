using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>One map: the client scene that shows it, its authored boundary and every object placed on it.</summary>
public sealed class MapConfig
{
    /// <summary>Map ids, chosen by the client and carried by the room.</summary>
    public enum Identifier : short
    {
        VestanLikeMap = 0,
        TestMap = 1,
    }

    [JsonProperty(Required = Required.Always)]
    public Identifier MapId { get; set; }

    /// <summary>The client scene that shows this map.</summary>
    [JsonProperty(Required = Required.Always)]
    public string SceneName { get; set; } = string.Empty;

    /// <summary>The boundary as authored; the world's outer walls come from the map-space constants instead.</summary>
    [JsonProperty(Required = Required.Always)]
    public MapRectangle WorldBoundary { get; set; }

    /// <summary>Spawn point per team id.</summary>
    [JsonProperty(Required = Required.Always)]
    public Dictionary<byte, TeamSpawnPointConfig> TeamSpawn { get; set; } = new();

    // The lists below may be absent from the file: that kind of object is then simply not on the map.
    public List<BallSpawnPointConfig>? BallSpawn { get; set; }

    public List<PlatformConfig>? Platforms { get; set; }

    public List<GroundConfig>? Ground { get; set; }

    public List<WallConfig>? Walls { get; set; }

    public List<AIMovePointConfig>? AIMovePoints { get; set; }

    public List<GoalConfig>? Goals { get; set; }

    public List<TeleportMarkConfig>? Teleports { get; set; }

    public List<StunWallConfig>? StunWalls { get; set; }

    public List<BallFilterObstacleConfig>? BallFilterObstacles { get; set; }
}
