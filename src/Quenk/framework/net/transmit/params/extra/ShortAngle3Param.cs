using System.Numerics;

namespace Quenk.Network.TransmitProtocol;

/// <summary>Three angles in degrees, each normalised into [0, 360) and carried as an int16 over 0..360.</summary>
public sealed class ShortAngle3Param : ValueParam<Vector3>
{
    private static readonly AngleNormalizer _normalizer = new(0f);
    private static readonly ShortFloatConverter _converter = new(0f, 360f);

    public ShortAngle3Param(bool isOptional = false)
        : base(isOptional)
    {
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer)
    {
        writer.Write(_converter.ToShort(_normalizer.Normalize(_value.X)));
        writer.Write(_converter.ToShort(_normalizer.Normalize(_value.Y)));
        writer.Write(_converter.ToShort(_normalizer.Normalize(_value.Z)));
    }

    public override void Read(IReader reader)
    {
        reader.Read(out short x);
        reader.Read(out short y);
        reader.Read(out short z);
        SetQuietly(new Vector3(_converter.ToFloat(x), _converter.ToFloat(y), _converter.ToFloat(z)));
    }
}
