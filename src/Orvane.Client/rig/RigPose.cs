using System.Numerics;

namespace Orvane.Client.Rig;

/// <summary>
/// A rig at one instant: each bone's turn from its rest angle and the root's shift and tilt, then, once
/// <see cref="Solve"/> ran, every bone's joint, tip and direction in rig units (y down, origin between the feet).
/// Its arrays are made once, so posing and solving allocate nothing.
/// </summary>
public sealed class RigPose
{
    public RigPose(RigDefinition definition)
    {
        Definition = definition;
        int count = definition.Bones.Length;
        Angles = new float[count];
        Joints = new Vector2[count];
        Tips = new Vector2[count];
        Directions = new float[count];
    }

    public RigDefinition Definition { get; }

    /// <summary>Per bone, radians added to its rest angle.</summary>
    public float[] Angles { get; }

    public Vector2 RootOffset;

    public float RootTilt;

    public FaceMood Face;

    public Vector2[] Joints { get; }

    public Vector2[] Tips { get; }

    /// <summary>Per bone its direction in radians from the x axis.</summary>
    public float[] Directions { get; }

    public void Clear()
    {
        Array.Clear(Angles);
        RootOffset = Vector2.Zero;
        RootTilt = 0f;
        Face = FaceMood.Calm;
    }

    /// <summary>This pose becomes <paramref name="from"/> moved towards <paramref name="to"/> by <paramref name="t"/> (0 to 1).</summary>
    public void Blend(RigPose from, RigPose to, float t)
    {
        for (int i = 0; i < Angles.Length; i++)
        {
            Angles[i] = from.Angles[i] + ((to.Angles[i] - from.Angles[i]) * t);
        }

        RootOffset = Vector2.Lerp(from.RootOffset, to.RootOffset, t);
        RootTilt = from.RootTilt + ((to.RootTilt - from.RootTilt) * t);
        Face = t < 0.5f ? from.Face : to.Face;
    }

    public void CopyFrom(RigPose other)
    {
        Array.Copy(other.Angles, Angles, Angles.Length);
        RootOffset = other.RootOffset;
        RootTilt = other.RootTilt;
        Face = other.Face;
    }

    /// <summary>Places every bone from the root down.</summary>
    public void Solve()
    {
        RigBone[] bones = Definition.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            RigBone bone = bones[i];
            Vector2 joint;
            float direction;
            if (bone.Parent < 0)
            {
                joint = Definition.RootPosition + RootOffset;
                direction = bone.RestAngle + Angles[i] + RootTilt;
            }
            else
            {
                int p = bone.Parent;
                joint = Vector2.Lerp(Joints[p], Tips[p], bone.Attach);
                direction = Directions[p] + bone.RestAngle + Angles[i];
            }

            Joints[i] = joint;
            Directions[i] = direction;
            Tips[i] = joint + (new Vector2(MathF.Cos(direction), MathF.Sin(direction)) * bone.Length);
        }
    }
}
