namespace Quenk.Network.TransmitProtocol;

/// <summary>Appends little-endian values to a buffer.</summary>
public interface IWriter
{
    void Write(bool value);

    void Write(float value);

    void Write(long value);

    void Write(int value);

    void Write(short value);

    void Write(byte value);

    /// <summary>A 7-bit encoded UTF-8 byte count followed by the UTF-8 bytes.</summary>
    void Write(string value);

    /// <summary>The raw bytes, without a length.</summary>
    void Write(byte[] value);

    /// <summary>Writes the bytes as <see cref="Write(byte[])"/> writes an array of them.</summary>
    void Write(ReadOnlySpan<byte> value) => Write(value.ToArray());

    /// <summary>Back to position 0; the buffer is reused.</summary>
    void Reset();

    long Position { get; set; }

    /// <summary>A new array of the bytes from 0 to the current position.</summary>
    byte[] Data { get; }

    string DataString { get; }

    int Size { get; }

    /// <summary>True when a write was refused for lack of room since the last Reset or ClearOverflow.</summary>
    bool HasOverflow { get; }

    void ClearOverflow();

    /// <summary>The bytes from 0 to the current position, without a copy.</summary>
    ReadOnlySpan<byte> WrittenSpan { get; }
}
