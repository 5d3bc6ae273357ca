using System.Buffers.Binary;
using System.Text;

namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// A writer over one buffer allocated once. A write that would not leave one spare byte is refused
/// and remembered in <see cref="HasOverflow"/>, so the caller can drop the message instead of sending it cut short.
/// </summary>
public sealed class BinaryCacheWriter : IWriter
{
    private static readonly UTF8Encoding _utf8 = new(false, false);
    private readonly byte[] _buffer;
    private readonly int _maxSizeInBytes;
    private int _position;

    public BinaryCacheWriter(int maxSizeInBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSizeInBytes, 2);

        _maxSizeInBytes = maxSizeInBytes;
        _buffer = new byte[maxSizeInBytes];
    }

    public long Position
    {
        get => _position;
        set
        {
            if (value < 0 || value > _maxSizeInBytes)
            {
                throw new ArgumentOutOfRangeException(nameof(value));
            }

            _position = (int)value;
        }
    }

    public byte[] Data => _buffer.AsSpan(0, _position).ToArray();

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _position);

    public string DataString => Convert.ToHexString(_buffer, 0, _position);

    public int Size => _position;

    public int Capacity => _maxSizeInBytes;

    public bool HasOverflow { get; private set; }

    public void ClearOverflow() => HasOverflow = false;

    public void Reset()
    {
        _position = 0;
        HasOverflow = false;
    }

    public void Write(bool value)
    {
        if (CanWrite(1))
        {
            _buffer[_position++] = value ? (byte)1 : (byte)0;
        }
    }

    public void Write(byte value)
    {
        if (CanWrite(1))
        {
            _buffer[_position++] = value;
        }
    }

    public void Write(short value)
    {
        if (CanWrite(2))
        {
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(_position), value);
            _position += 2;
        }
    }

    public void Write(int value)
    {
        if (CanWrite(4))
        {
            BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_position), value);
            _position += 4;
        }
    }

    public void Write(float value)
    {
        if (CanWrite(4))
        {
            BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_position), value);
            _position += 4;
        }
    }

    public void Write(long value)
    {
        if (CanWrite(8))
        {
            BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_position), value);
            _position += 8;
        }
    }

    public void Write(string value)
    {
        value ??= string.Empty;
        int byteCount = _utf8.GetByteCount(value);
        if (!CanWrite(SevenBitEncoding.Size((uint)byteCount) + byteCount))
        {
            return;
        }

        _position += SevenBitEncoding.Write(_buffer.AsSpan(_position), (uint)byteCount);
        _position += _utf8.GetBytes(value, _buffer.AsSpan(_position));
    }

    public void Write(byte[] value) => Write((ReadOnlySpan<byte>)(value ?? Array.Empty<byte>()));

    public void Write(ReadOnlySpan<byte> value)
    {
        if (CanWrite(value.Length))
        {
            value.CopyTo(_buffer.AsSpan(_position));
            _position += value.Length;
        }
    }

    private bool CanWrite(int size)
    {
        if ((long)_position + size + 1 < _maxSizeInBytes)
        {
            return true;
        }

        HasOverflow = true;
        return false;
    }
}
