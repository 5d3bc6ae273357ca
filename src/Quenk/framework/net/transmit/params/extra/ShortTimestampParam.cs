namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// A timestamp carried as its remainder modulo 10000 ms; the receiver rebuilds it from its own
/// global clock rounded down to a multiple of 10000.
/// </summary>
public sealed class ShortTimestampParam : BaseParam
{
    private const long WINDOW_MS = 10000;
    private short _remainder;

    public ShortTimestampParam(bool isOptional = false)
        : base(isOptional)
    {
    }

    public long Value
    {
        get => (TimeInfo.GlobalTimestamp / WINDOW_MS * WINDOW_MS) + _remainder;
        set
        {
            _remainder = (short)(value % WINDOW_MS);
            IsInitialized = true;
        }
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer) => writer.Write(_remainder);

    public override void Read(IReader reader)
    {
        reader.Read(out _remainder);
        IsInitialized = true;
    }
}
