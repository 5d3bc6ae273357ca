namespace Quenk.Network.TransmitProtocol;

/// <summary>An enumeration carried as one byte; each subclass supplies the two conversions.</summary>
public abstract class GenericByteParam<T> : BaseParam
    where T : struct, Enum
{
    private T _value;

    protected GenericByteParam(T defaultValue, bool isOptional)
        : base(isOptional)
    {
        _value = defaultValue;
    }

    public T Value
    {
        get => IsInitialized ? _value : throw new InvalidOperationException("Not initialized");
        set
        {
            _value = value;
            IsInitialized = true;
        }
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer) => writer.Write(ToByte(_value));

    public override void Read(IReader reader)
    {
        reader.Read(out byte b);
        _value = FromByte(b);
        IsInitialized = true;
    }

    protected abstract byte ToByte(T value);

    protected abstract T FromByte(byte value);
}
