/*
 * Picks the reader by the form of the input: bytes get the binary reader, text gets the JSON one.
 */
namespace Quenk.Network.TransmitProtocol;

/// <summary>Makes readers of either exchange type.</summary>
public static class DataReader
{
    public static IReader GetReader(byte[] data) => new BinaryCacheReader(data);

    public static IReader GetReader(byte[] data, int offset, int length) => new BinaryCacheReader(data, offset, length);

    public static IReader GetReader(string json) => new JsonCacheReader(json);
}
