namespace Quenk.Network.TransmitProtocol;

/// <summary>One byte: 1 true, 0 false.</summary>
public sealed class BoolParam : ValueParam<bool>
{
    public BoolParam()
        : this(false)
    {
    }

    public BoolParam(bool isOptional)
        : base(isOptional)
    {
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer) => writer.Write(_value);

    public override void Read(IReader reader)
    {
        reader.Read(out bool v);
        SetQuietly(v);
    }
}
