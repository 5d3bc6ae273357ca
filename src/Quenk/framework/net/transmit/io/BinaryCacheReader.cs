/*
 * Decodes little-endian values from a byte array or a slice of it, without copying the array. The
 * reads of values all go through Take, which checks the bounds and advances the position, so a
 * short message ends in an exception instead of a partial value. Positions count from the start of
 * the slice, and Rebind lets one instance serve message after message.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quenk.Network.TransmitProtocol;

/// <summary>A reader over a received array (or a slice of one). It never reads or allocates past its data.</summary>
public sealed class BinaryCacheReader : IReader
{
    /// <summary>
    /// Writes no byte order mark and does not throw on invalid bytes; they decode to the
    /// replacement character.
    /// </summary>
    private static readonly UTF8Encoding _utf8 = new(false, false);
    private byte[] _data;
    private int _offset;
    private int _length;
    private int _position;

    public BinaryCacheReader(byte[] data)
        : this(data, 0, data?.Length ?? 0)
    {
    }

    public BinaryCacheReader(byte[] data, int offset, int length)
    {
        _data = Array.Empty<byte>();
        Rebind(data, offset, length);
    }

    /// <summary>Points the reader at new data from its start, so a receive loop can keep one reader.</summary>
    public void Rebind(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Checked before any field is assigned, so a failed Rebind leaves the reader on its old
        // data.
        if (offset < 0 || length < 0 || offset + length > data.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length));
        }

        _data = data;
        _offset = offset;
        _length = length;
        _position = 0;
    }

    public long Position
    {
        get => _position;
        set
        {
            // The position may equal the length, which is the end of the data.
            if (value < 0 || value > _length)
            {
                throw new EndOfStreamException("position " + value + " is outside the data of " + _length + " bytes");
            }

            _position = (int)value;
        }
    }

    public bool IsEndOfData => _position >= _length;

    public int Remaining => _length - _position;

    public void Reset() => _position = 0;

    public void Read(out bool value) => value = Take(1)[0] != 0;

    public void Read(out byte value) => value = Take(1)[0];

    public void Read(out short value) => value = BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public void Read(out int value) => value = BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public void Read(out float value) => value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public void Read(out long value) => value = BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public void Read(out string value)
    {
        uint size = 0;
        int shift = 0;
        for (int i = 0; ; i++)
        {
            if (i == SevenBitEncoding.MAX_BYTES)
            {
                throw new InvalidDataException("string length prefix is longer than " + SevenBitEncoding.MAX_BYTES + " bytes");
            }

            byte b = Take(1)[0];
            // Each byte adds seven bits, lowest first, and a set high bit means another follows:
            // AC 02 gives 44 + (2 << 7) = 300.
            size |= (uint)(b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        // Compared unsigned and before the cast, so a huge prefix cannot turn into a negative size
        // or cause an allocation.
        if (size > (uint)Remaining)
        {
            throw new EndOfStreamException("string of " + size + " bytes with " + Remaining + " bytes left");
        }

        value = _utf8.GetString(Take((int)size));
    }

    public void Read(out byte[] value, int size)
    {
        if (size < 0)
        {
            throw new InvalidDataException("negative byte array size " + size);
        }

        value = Take(size).ToArray();
    }

    private ReadOnlySpan<byte> Take(int size)
    {
        // Subtracting from the length avoids the overflow that adding a large size to the position
        // could cause. A refused read does not move the position.
        if (size > _length - _position)
        {
            throw new EndOfStreamException("read of " + size + " bytes with " + (_length - _position) + " bytes left");
        }

        ReadOnlySpan<byte> span = _data.AsSpan(_offset + _position, size);
        _position += size;
        return span;
    }
}
