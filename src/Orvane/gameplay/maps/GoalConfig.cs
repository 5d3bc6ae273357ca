using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A team's goal: a sensor polygon about its position, still or moving up and down.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class GoalConfig : BaseObjectConfig
{
    public GoalConfig(short floorNumber, int teamId)
        : base(floorNumber)
    {
        TeamId = teamId;
    }

    public Vector2 Position { get; set; }

    /// <summary>The convex polygon, relative to <see cref="Position"/>.</summary>
    public Vector2[] Vertices { get; set; } = Array.Empty<Vector2>();

    /// <summary>The team that defends the goal.</summary>
    public int TeamId { get; set; }

    /// <summary>How far above its start the goal may rise.</summary>
    public float MoveDistanceTop { get; set; }

    /// <summary>How far below its start the goal may sink.</summary>
    public float MoveDistanceBot { get; set; }

    /// <summary>Strength of the vertical motion; negative keeps the goal still.</summary>
    public float MoveForce { get; set; }

    /// <summary>First direction of the motion: 1 up, -1 down.</summary>
    public float InitialMoveDirection { get; set; }
}
