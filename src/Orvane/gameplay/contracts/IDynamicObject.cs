using System.Numerics;

namespace Orvane.Gameplay.Contracts;

/// <summary>A registered world object as it is announced to clients.</summary>
public interface IDynamicObject
{
    GameplayConfig.Map.ObjectsCode ObjectCode { get; }

    int ObjectId { get; }

    /// <summary>The object's body position now.</summary>
    Vector2 Position { get; }

    /// <summary>Spawn arguments, in order.</summary>
    IReadOnlyList<string> Args { get; }
}
