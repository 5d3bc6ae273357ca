namespace Quenk.Network.TransmitProtocol;

/// <summary>A little-endian int32.</summary>
public sealed class IntParam : BoundedParam<int>, IIntegerParam
{
    public IntParam()
        : base(false)
    {
    }

    public IntParam(bool isOptional)
        : base(isOptional)
    {
    }

    public IntParam(int min, int max, bool isOptional)
        : base(min, max, isOptional)
    {
    }

    int IIntegerParam.Value
    {
        get => _value;
        set => Value = value;
    }

    public override void Write(IWriter writer) => writer.Write(_value);

    public override void Read(IReader reader)
    {
        reader.Read(out int v);
        SetQuietly(v);
    }
}
