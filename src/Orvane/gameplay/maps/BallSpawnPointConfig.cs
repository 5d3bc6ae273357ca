using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A place the ball may be put at; one is drawn at random each time.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class BallSpawnPointConfig : BaseObjectConfig
{
    public BallSpawnPointConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    public Vector2 Position { get; set; }
}
