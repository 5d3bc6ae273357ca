/*
 * Writes a parameter to upper-case hex for comparison, and turns hex, where spaces may separate
 * the groups, into bytes or a reader over them.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests;

internal static class Hex
{
    public static string Of(BaseParam param, int capacity = 4096)
    {
        var writer = new BinaryCacheWriter(capacity);
        param.Write(writer);
        return Convert.ToHexString(writer.WrittenSpan);
    }

    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));

    public static IReader Reader(string hex) => new BinaryCacheReader(Bytes(hex));
}
