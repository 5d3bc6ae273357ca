using System.Numerics;
using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Physics;

namespace Orvane.Gameplay.DynamicObjectSpawner;

/// <summary>One registry record: what kind of object clients must show, the object, and its spawn arguments.</summary>
public sealed class DynamicObject
{
    private string[] _args;

    public DynamicObject(GameplayConfig.Map.ObjectsCode objectCode, PhysicalObject physicalObject)
        : this(objectCode, physicalObject, Array.Empty<string>())
    {
    }

    public DynamicObject(GameplayConfig.Map.ObjectsCode objectCode, PhysicalObject physicalObject, string[] args)
    {
        ObjectCode = objectCode;
        Object = physicalObject;
        _args = args ?? Array.Empty<string>();
    }

    public GameplayConfig.Map.ObjectsCode ObjectCode { get; }

    public PhysicalObject Object { get; }

    public string[] Args => _args;

    public int ObjectId => Object.ObjectId;

    /// <summary>The body position now; the origin for an object whose body is gone.</summary>
    public Vector2 Position => Object.Body != null ? Object.Position : Vector2.Zero;

    public void ReplaceArgs(string[] newArgs) => _args = newArgs ?? Array.Empty<string>();
}
