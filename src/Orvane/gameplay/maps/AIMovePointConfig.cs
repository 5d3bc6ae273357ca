/*
 * One navigation point as the map file holds it; Newtonsoft.Json demands every property, so an
 * entry without its position or type fails to deserialize.
 */
using System.Numerics;
using Newtonsoft.Json;
using Orvane.Gameplay.AI;

namespace Orvane.Config.MapTool;

/// <summary>A bots' navigation point.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class AIMovePointConfig : BaseObjectConfig
{
    public AIMovePointConfig(short floorNumber, AIMovePoint.PointType type)
        : base(floorNumber)
    {
        Type = type;
    }

    public Vector2 Position { get; set; }

    public AIMovePoint.PointType Type { get; set; }
}
