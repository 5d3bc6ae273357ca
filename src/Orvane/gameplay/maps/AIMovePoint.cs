using System.Numerics;

namespace Orvane.Gameplay.AI;

/// <summary>A bots' navigation point of the map: where to jump up or drop down, and on which floor.</summary>
public sealed class AIMovePoint
{
    public AIMovePoint(Vector2 position, short floorNumber, PointType type)
    {
        Position = position;
        FloorNumber = floorNumber;
        Type = type;
    }

    /// <summary>Kinds of navigation point.</summary>
    public enum PointType
    {
        JumpPoint = 0,
        DownPoint = 1,
    }

    public Vector2 Position { get; }

    /// <summary>The floor the point stands on, 0 the lowest.</summary>
    public short FloorNumber { get; }

    public PointType Type { get; }
}
