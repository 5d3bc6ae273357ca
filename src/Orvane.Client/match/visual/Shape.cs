using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>How a <see cref="Shape"/> is drawn.</summary>
public enum ShapeKind : byte
{
    /// <summary>A filled rectangle.</summary>
    Box = 0,

    /// <summary>A filled ellipse (a circle when both sides are equal).</summary>
    Disc = 1,

    /// <summary>A rectangle's outline, <see cref="Shape.Thickness"/> wide.</summary>
    Outline = 2,

    /// <summary>A round band, <see cref="Shape.Thickness"/> wide inside the ellipse's edge.</summary>
    Ring = 3,

    /// <summary>A filled rectangle with corners rounded by <see cref="Shape.CornerRadius"/>.</summary>
    RoundedBox = 4,

    /// <summary>A filled convex polygon through <see cref="Shape.Points"/>.</summary>
    Polygon = 5,
}

/// <summary>
/// A piece of the procedural art of a match view: a box, disc, ring, outline or polygon at an offset from its node, in world
/// units, with an optional edge line that follows its shape. The node's <see cref="Gameplay.ViewTransform"/> scales
/// it (a negative x mirrors the offset).
/// </summary>
public sealed class Shape : Component
{
    public ShapeKind Kind { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>Across and up the shape's bounds; a polygon is skipped as too small by them too.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>A polygon's corners around the offset, in order, in world units; the polygon must be convex.</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Drawing order: higher draws later.</summary>
    public int Layer { get; set; }

    /// <summary>Opacity 0..1 applied over the colour's own (and the edge line's).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Also scaled by the node's transform (else only mirrored).</summary>
    public bool FollowScale { get; set; } = true;

    /// <summary>Width of a ring's band or an outline, in world units.</summary>
    public float Thickness { get; set; } = 0.08f;

    /// <summary>Corner radius of a rounded box, in world units.</summary>
    public float CornerRadius { get; set; } = 0.15f;

    /// <summary>The edge line drawn along the shape's border; transparent draws none.</summary>
    public Color32 EdgeColor { get; set; } = Color32.Transparent;

    /// <summary>Width of the edge line, in world units (at least a pixel on screen).</summary>
    public float EdgeWidth { get; set; } = 0.06f;
}
