namespace Quenk.Network.TransmitProtocol;

/// <summary>A float carried as the byte of its converter.</summary>
public sealed class ByteFloatParam : ValueParam<float>
{
    private readonly ByteFloatConverter _converter;

    public ByteFloatParam(ByteFloatConverter converter, bool isOptional = false)
        : base(isOptional)
    {
        _converter = converter ?? throw new ArgumentNullException(nameof(converter));
    }

    public override bool IsValid =>
        IsOptional || (IsInitialized && _value >= _converter.MinValue && _value <= _converter.MaxValue);

    public override void Write(IWriter writer) => writer.Write(_converter.ToByte(_value));

    public override void Read(IReader reader)
    {
        reader.Read(out byte v);
        SetQuietly(_converter.ToFloat(v));
    }
}
