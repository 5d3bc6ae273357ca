using System.Buffers.Binary;
using System.Text;

namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// A writer of at most <see cref="Capacity"/> bytes. A write that would not leave one spare byte of the capacity is
/// refused and remembered in <see cref="HasOverflow"/>, so the caller can drop the message instead of sending it cut
/// short. Its buffer starts at <see cref="FIRST_BUFFER_SIZE"/> (or the capacity, when smaller) and doubles, up to the
/// capacity, when a write needs more; it keeps what it grew to across <see cref="Reset"/>.
/// </summary>
/// <remarks>
/// The capacity is the message size, 32 KB, and most messages are a few hundred bytes: the writers the sending threads
/// share are made when a burst of sends finds all of them taken (at the ramp, a hundred pool threads answering logins
/// at once), and each was a full 32 KB array that one small answer used.
/// </remarks>
public sealed class BinaryCacheWriter : IWriter
{
    /// <summary>Bytes of a new writer's buffer when its capacity is larger.</summary>
    public const int FIRST_BUFFER_SIZE = 1024;

    private static readonly UTF8Encoding _utf8 = new(false, false);
    private byte[] _buffer;
    private readonly int _maxSizeInBytes;
    private int _position;

    public BinaryCacheWriter(int maxSizeInBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSizeInBytes, 2);

        _maxSizeInBytes = maxSizeInBytes;
        _buffer = new byte[Math.Min(maxSizeInBytes, FIRST_BUFFER_SIZE)];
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

            if (value > _buffer.Length)
            {
                Grow((int)value);
            }

            _position = (int)value;
        }
    }

    public byte[] Data => _buffer.AsSpan(0, _position).ToArray();

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _position);

    public string DataString => Convert.ToHexString(_buffer, 0, _position);

    public int Size => _position;

    public int Capacity => _maxSizeInBytes;

    /// <summary>Bytes the buffer holds now: it grows with the writes, up to <see cref="Capacity"/>.</summary>
    public int BufferLength => _buffer.Length;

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
        long needed = (long)_position + size + 1;
        if (needed < _buffer.Length)
        {
            return true;
        }

        if (needed < _maxSizeInBytes)
        {
            Grow((int)needed);
            return true;
        }

        HasOverflow = true;
        return false;
    }

    /// <summary>
    /// A buffer of at least <paramref name="needed"/> bytes (at most the capacity) holding all the old one held: a
    /// writer moved back to fill in a length or an index keeps what lies past its position.
    /// </summary>
    private void Grow(int needed)
    {
        int size = (int)Math.Min(_maxSizeInBytes, Math.Max(needed, (long)_buffer.Length * 2));
        byte[] grown = new byte[size];
        _buffer.CopyTo(grown, 0);
        _buffer = grown;
    }
}
