namespace Quenk.Network.TransmitProtocol;

/// <summary>A float carried as the int16 of its converter.</summary>
public sealed class ShortFloatParam : ValueParam<float>
{
    private readonly ShortFloatConverter _converter;

    public ShortFloatParam(ShortFloatConverter converter, bool isOptional = false)
        : base(isOptional)
    {
        _converter = converter ?? throw new ArgumentNullException(nameof(converter));
    }

    public override bool IsValid =>
        IsOptional || (IsInitialized && _value >= _converter.MinValue && _value <= _converter.MaxValue);

    public override void Write(IWriter writer) => writer.Write(_converter.ToShort(_value));

    public override void Read(IReader reader)
    {
        reader.Read(out short v);
        SetQuietly(_converter.ToFloat(v));
    }
}
