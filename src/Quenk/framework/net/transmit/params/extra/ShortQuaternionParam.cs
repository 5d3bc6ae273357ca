using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>x, y, z, w of a unit quaternion, each an int16 over -1..1.</summary>
public sealed class ShortQuaternionParam : ValueParam<Quaternion>
{
    private static readonly ShortFloatConverter _unit = new(-1f, 1f);

    public ShortQuaternionParam(bool isOptional = false)
        : base(isOptional)
    {
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer)
    {
        writer.Write(_unit.ToShort(_value.X));
        writer.Write(_unit.ToShort(_value.Y));
        writer.Write(_unit.ToShort(_value.Z));
        writer.Write(_unit.ToShort(_value.W));
    }

    public override void Read(IReader reader)
    {
        reader.Read(out short x);
        reader.Read(out short y);
        reader.Read(out short z);
        reader.Read(out short w);
        SetQuietly(new Quaternion(_unit.ToFloat(x), _unit.ToFloat(y), _unit.ToFloat(z), _unit.ToFloat(w)));
    }
}
