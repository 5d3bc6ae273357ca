using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>
/// The scale and rotation of a match view (the engine's nodes carry a position only). The shapes of the view
/// read them when they draw: a negative x scale mirrors the view, the z rotation turns it.
/// </summary>
public sealed class ViewTransform : Component
{
    /// <summary>Local scale; x below 0 mirrors the view.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Rotation about z in degrees.</summary>
    public float AngleZ
    {
        get
        {
            Quaternion q = Rotation;
            return MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)))) * (180f / MathF.PI);
        }
        set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>The transform of <paramref name="node"/>, added when it has none.</summary>
    public static ViewTransform Of(Node node) => node.GetComponent<ViewTransform>() ?? node.AddComponent<ViewTransform>();
}
