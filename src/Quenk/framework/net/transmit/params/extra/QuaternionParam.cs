using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>x, y, z, w as four singles.</summary>
public sealed class QuaternionParam : ValueParam<Quaternion>
{
    public QuaternionParam(bool isOptional = false)
        : base(isOptional)
    {
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer)
    {
        writer.Write(_value.X);
        writer.Write(_value.Y);
        writer.Write(_value.Z);
        writer.Write(_value.W);
    }

    public override void Read(IReader reader)
    {
        reader.Read(out float x);
        reader.Read(out float y);
        reader.Read(out float z);
        reader.Read(out float w);
        SetQuietly(new Quaternion(x, y, z, w));
    }
}
