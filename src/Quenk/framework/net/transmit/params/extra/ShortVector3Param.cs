using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>x, y, z, an int16 of its own converter each.</summary>
public sealed class ShortVector3Param : ValueParam<Vector3>
{
    private readonly ShortFloatConverter _x;
    private readonly ShortFloatConverter _y;
    private readonly ShortFloatConverter _z;

    public ShortVector3Param(ShortFloatConverter xConverter, ShortFloatConverter yConverter, ShortFloatConverter zConverter, bool isOptional = false)
        : base(isOptional)
    {
        _x = xConverter;
        _y = yConverter;
        _z = zConverter;
    }

    public override bool IsValid => IsOptional || (IsInitialized && In(_x, _value.X) && In(_y, _value.Y) && In(_z, _value.Z));

    public override void Write(IWriter writer)
    {
        writer.Write(_x.ToShort(_value.X));
        writer.Write(_y.ToShort(_value.Y));
        writer.Write(_z.ToShort(_value.Z));
    }

    public override void Read(IReader reader)
    {
        reader.Read(out short x);
        reader.Read(out short y);
        reader.Read(out short z);
        SetQuietly(new Vector3(_x.ToFloat(x), _y.ToFloat(y), _z.ToFloat(z)));
    }

    private static bool In(ShortFloatConverter c, float v) => v >= c.MinValue && v <= c.MaxValue;
}
