using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>How a <see cref="Shape"/> is filled.</summary>
public enum ShapeKind : byte
{
    Box = 0,
    Disc = 1,
    Outline = 2,
}

/// <summary>
/// A piece of the procedural art of a match view: a box, disc or outline at an offset from its node, in world
/// units. The node's <see cref="Gameplay.ViewTransform"/> scales it (a negative x mirrors the offset).
/// </summary>
public sealed class Shape : Component
{
    public ShapeKind Kind { get; set; }

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Drawing order: higher draws later.</summary>
    public int Layer { get; set; }

    /// <summary>Opacity 0..1 applied over the colour's own.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Also scaled by the node's transform (else only mirrored).</summary>
    public bool FollowScale { get; set; } = true;
}
