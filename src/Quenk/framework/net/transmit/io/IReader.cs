namespace Quenk.Network.TransmitProtocol;

/// <summary>
/// Reads little-endian values. A read past the end throws <see cref="EndOfStreamException"/>;
/// a value that breaks a declared limit throws <see cref="InvalidDataException"/>.
/// </summary>
public interface IReader
{
    void Read(out bool value);

    void Read(out long value);

    void Read(out float value);

    void Read(out int value);

    void Read(out short value);

    void Read(out byte value);

    void Read(out string value);

    /// <summary>Reads exactly <paramref name="size"/> raw bytes.</summary>
    void Read(out byte[] value, int size);

    long Position { get; set; }

    bool IsEndOfData { get; }

    /// <summary>Bytes left to read.</summary>
    int Remaining { get; }

    void Reset();
}
