using System.Text;

namespace Quenk.Network.TransmitProtocol;

/// <summary>A 7-bit encoded UTF-8 byte count, then the UTF-8 bytes. An optional limit bounds what a reader accepts.</summary>
public sealed class StringParam : ValueParam<string?>
{
    private readonly int _maxBytes;

    public StringParam()
        : this(false)
    {
    }

    public StringParam(bool isOptional, int maxBytes = int.MaxValue)
        : base(isOptional)
    {
        _maxBytes = maxBytes;
    }

    public override string? Value
    {
        get => _value;
        set
        {
            _value = value;
            if (value != null)
            {
                IsInitialized = true;
            }

            if (!IsValid)
            {
                Log.Error("Parameter is not valid");
            }
        }
    }

    public override bool IsValid => IsOptional || IsInitialized;

    public override void Write(IWriter writer) => writer.Write(_value ?? string.Empty);

    public override void Read(IReader reader)
    {
        reader.Read(out string v);
        if (_maxBytes != int.MaxValue && Encoding.UTF8.GetByteCount(v) > _maxBytes)
        {
            throw new InvalidDataException("string of more than " + _maxBytes + " bytes");
        }

        SetQuietly(v);
    }
}
