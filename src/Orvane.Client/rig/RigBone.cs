using Quenk.Engine;

namespace Orvane.Client.Rig;

/// <summary>How a bone is drawn.</summary>
public enum BoneShape : byte
{
    /// <summary>A rounded bar from the joint along the bone.</summary>
    Capsule = 0,

    /// <summary>A disc at the bone's middle, as wide as the bone is long.</summary>
    Disc = 1,
}

/// <summary>
/// One part of a rig: it hangs from a point of its parent (a fraction along the parent's length) and points
/// at <see cref="RestAngle"/> radians from the parent's direction; clips turn it from there.
/// </summary>
public sealed class RigBone
{
    public RigBone(string name, int parent, float attach, float restAngle, float length, float width, Color32 color, BoneShape shape = BoneShape.Capsule)
    {
        Name = name;
        Parent = parent;
        Attach = attach;
        RestAngle = restAngle;
        Length = length;
        Width = width;
        Color = color;
        Shape = shape;
    }

    public string Name { get; }

    /// <summary>Index of the parent bone; -1 for the root.</summary>
    public int Parent { get; }

    /// <summary>Where on the parent this bone's joint sits: 0 at the parent's joint, 1 at its tip.</summary>
    public float Attach { get; }

    public float RestAngle { get; }

    public float Length { get; }

    public float Width { get; }

    public Color32 Color { get; }

    public BoneShape Shape { get; }
}
