using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A piece of solid ground; its vertices are world coordinates.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class GroundConfig : BaseObjectConfig
{
    public GroundConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    public Vector2[] Vertices { get; set; } = Array.Empty<Vector2>();
}
