namespace Quenk.Network.TransmitProtocol;

/// <summary>An int64 holding the writer's local clock at the moment of writing.</summary>
public sealed class TimestampParam : BaseParam
{
    private long _value;

    public TimestampParam()
        : this(false)
    {
    }

    public TimestampParam(bool isOptional)
        : base(isOptional)
    {
        _value = TimeInfo.LocalTimestamp;
        IsInitialized = true;
    }

    /// <summary>The time last written or read.</summary>
    public long Value => _value;

    public override bool IsValid => true;

    public override void Write(IWriter writer)
    {
        _value = TimeInfo.LocalTimestamp;
        writer.Write(_value);
    }

    public override void Read(IReader reader)
    {
        reader.Read(out _value);
        IsInitialized = true;
    }
}
