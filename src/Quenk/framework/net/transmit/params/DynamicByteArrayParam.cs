namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// A length prefix, then raw bytes. The prefix is 1 byte when maxSize is below 255, int16 below 32767,
/// else int32 (thresholds one below those of the typed array, as peers expect).
/// </summary>
public sealed class DynamicByteArrayParam : BaseParam
{
    private readonly int _maxSize;
    private byte[]? _value;

    public DynamicByteArrayParam(int maxSize, bool isOptional = false)
        : base(isOptional)
    {
        _maxSize = maxSize;
    }

    public int MaxSize => _maxSize;

    public byte[]? Value
    {
        get => _value;
        set
        {
            _value = value;
            IsInitialized = true;
        }
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer)
    {
        byte[] bytes = _value ?? Array.Empty<byte>();
        if (bytes.Length > _maxSize)
        {
            throw new ArgumentException("Wrong array size");
        }

        if (_maxSize < 255)
        {
            writer.Write((byte)bytes.Length);
        }
        else if (_maxSize < 32767)
        {
            writer.Write((short)bytes.Length);
        }
        else
        {
            writer.Write(bytes.Length);
        }

        writer.Write(bytes);
    }

    public override void Read(IReader reader)
    {
        int length;
        if (_maxSize < 255)
        {
            reader.Read(out byte b);
            length = b;
        }
        else if (_maxSize < 32767)
        {
            reader.Read(out short s);
            length = s;
        }
        else
        {
            reader.Read(out length);
        }

        if (length < 0 || length > _maxSize)
        {
            throw new InvalidDataException("byte array of " + length + " bytes where at most " + _maxSize + " are allowed");
        }

        reader.Read(out byte[] bytes, length);
        _value = bytes;
        IsInitialized = true;
    }
}
