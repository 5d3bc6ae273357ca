using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A body before a goal that stops characters and lets the ball through; vertices about its position.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class BallFilterObstacleConfig : BaseObjectConfig
{
    public BallFilterObstacleConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    /// <summary>The convex polygon, relative to <see cref="Position"/>.</summary>
    public Vector2[] Vertices { get; set; } = Array.Empty<Vector2>();

    public Vector2 Position { get; set; }
}
