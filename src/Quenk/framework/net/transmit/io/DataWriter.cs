namespace Quenk.Network.TransmitProtocol;

/// <summary>Makes writers of either exchange type.</summary>
public static class DataWriter
{
    public static IWriter GetBinaryWriter(int maxSize) => new BinaryCacheWriter(maxSize);

    public static IWriter GetJsonWriter() => new JsonCacheWriter();
}
