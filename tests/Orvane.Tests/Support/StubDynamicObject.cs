using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;

namespace Orvane.Tests.Support;

/// <summary>A registry record of a spawned object.</summary>
public sealed record StubDynamicObject(GameplayConfig.Map.ObjectsCode ObjectCode, int ObjectId, Vector2 Position, IReadOnlyList<string> Args) : IDynamicObject;
