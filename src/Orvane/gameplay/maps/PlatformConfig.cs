using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A one-way platform: polygon about its position, and its size for the platform rules and views.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class PlatformConfig : BaseObjectConfig
{
    public PlatformConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    /// <summary>The convex polygon, relative to <see cref="Position"/>.</summary>
    public Vector2[] Vertices { get; set; } = Array.Empty<Vector2>();

    public Vector2 Position { get; set; }

    /// <summary>Width and height of the platform.</summary>
    public Vector2 Size { get; set; }
}
