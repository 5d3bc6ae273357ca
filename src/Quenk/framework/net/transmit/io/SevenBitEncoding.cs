namespace Quenk.Network.TransmitProtocol;

/// <summary>Unsigned integers in groups of 7 bits, least significant first, high bit set on all but the last byte.</summary>
internal static class SevenBitEncoding
{
    public const int MAX_BYTES = 5;

    public static int Size(uint value)
    {
        int n = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            n++;
        }

        return n;
    }

    public static int Write(Span<byte> dest, uint value)
    {
        int i = 0;
        while (value >= 0x80)
        {
            dest[i++] = (byte)(value | 0x80);
            value >>= 7;
        }

        dest[i++] = (byte)value;
        return i;
    }
}
