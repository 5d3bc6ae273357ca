using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A teleport pair: its entry point, its end point and whether it works on a timed interval.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class TeleportMarkConfig : BaseObjectConfig
{
    public TeleportMarkConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    /// <summary>The entry point.</summary>
    public Vector2 Position { get; set; }

    /// <summary>True for a mark that is only the far end of another mark: it makes no teleport of its own.</summary>
    public bool IsEndPoint { get; set; }

    /// <summary>True when the pair opens on a timed cycle instead of always.</summary>
    public bool IsInterval { get; set; }

    public Vector2 EndPointPosition { get; set; }

    public short EndPointFloorNumber { get; set; }

    /// <summary>Body angle of the entry point.</summary>
    public float RotateAngle { get; set; }
}
