/*
 * Carries one stun wall's position and hands its floor number to the base class; JSON must supply
 * Position.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Orvane.Config.MapTool;

/// <summary>A stun wall's centre.</summary>
[JsonObject(ItemRequired = Required.Always)]
public sealed class StunWallConfig : BaseObjectConfig
{
    public StunWallConfig(short floorNumber)
        : base(floorNumber)
    {
    }

    public Vector2 Position { get; set; }
}
