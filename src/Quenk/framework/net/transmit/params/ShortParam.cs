namespace Quenk.Network.TransmitProtocol;

/// <summary>A little-endian int16.</summary>
public sealed class ShortParam : BoundedParam<short>, IIntegerParam
{
    public ShortParam()
        : base(false)
    {
    }

    public ShortParam(bool isOptional)
        : base(isOptional)
    {
    }

    public ShortParam(short min, short max, bool isOptional)
        : base(min, max, isOptional)
    {
    }

    int IIntegerParam.Value
    {
        get => _value;
        set
        {
            if (value < short.MinValue || value > short.MaxValue)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "value does not fit in an int16");
            }

            Value = (short)value;
        }
    }

    public override void Write(IWriter writer) => writer.Write(_value);

    public override void Read(IReader reader)
    {
        reader.Read(out short v);
        SetQuietly(v);
    }
}
