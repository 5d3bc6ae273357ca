namespace Quenk.Network.TransmitProtocol;

/// <summary>A little-endian int64.</summary>
public sealed class LongParam : BoundedParam<long>
{
    public LongParam()
        : base(false)
    {
    }

    public LongParam(bool isOptional)
        : base(isOptional)
    {
    }

    public LongParam(long min, long max, bool isOptional)
        : base(min, max, isOptional)
    {
    }

    public override void Write(IWriter writer) => writer.Write(_value);

    public override void Read(IReader reader)
    {
        reader.Read(out long v);
        SetQuietly(v);
    }
}
