using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A level wall; its vertices are world coordinates.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class WallConfig : BaseObjectConfig
{
    public WallConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    public Vector2[] Vertices { get; set; } = Array.Empty<Vector2>();
}
