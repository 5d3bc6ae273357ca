using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>x, y, z as three singles.</summary>
public sealed class FloatVector3Param : ValueParam<Vector3>
{
    public FloatVector3Param(bool isOptional = false)
        : base(isOptional)
    {
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer)
    {
        writer.Write(_value.X);
        writer.Write(_value.Y);
        writer.Write(_value.Z);
    }

    public override void Read(IReader reader)
    {
        reader.Read(out float x);
        reader.Read(out float y);
        reader.Read(out float z);
        SetQuietly(new Vector3(x, y, z));
    }
}
