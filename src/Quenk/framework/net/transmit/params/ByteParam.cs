namespace Quenk.Network.TransmitProtocol;

/// <summary>One unsigned byte.</summary>
public sealed class ByteParam : BoundedParam<byte>, IIntegerParam
{
    public ByteParam()
        : base(false)
    {
    }

    public ByteParam(bool isOptional)
        : base(isOptional)
    {
    }

    public ByteParam(byte min, byte max, bool isOptional)
        : base(min, max, isOptional)
    {
    }

    int IIntegerParam.Value
    {
        get => _value;
        set
        {
            if (value < byte.MinValue || value > byte.MaxValue)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "value does not fit in a byte");
            }

            Value = (byte)value;
        }
    }

    public override void Write(IWriter writer) => writer.Write(_value);

    public override void Read(IReader reader)
    {
        reader.Read(out byte v);
        SetQuietly(v);
    }
}
