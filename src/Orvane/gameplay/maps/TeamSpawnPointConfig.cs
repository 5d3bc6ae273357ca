/*
 * Ties a team id to a position on one floor; JSON that lacks either fails to deserialize.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>Where a team's characters are placed.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class TeamSpawnPointConfig : BaseObjectConfig
{
    public TeamSpawnPointConfig(short floorNumber, int teamId)
        : base(floorNumber)
    {
        TeamId = teamId;
    }

    /// <summary>
    /// Not set by the constructor, so it stays (0, 0) until assigned.
    /// </summary>
    public Vector2 Position { get; set; }

    public int TeamId { get; set; }
}
