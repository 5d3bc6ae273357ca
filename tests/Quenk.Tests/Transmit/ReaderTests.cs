/*
 * Checks that a BinaryCacheReader can be pointed at part of another array and then keeps to that
 * part.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Transmit;

public class ReaderTests
{
    [Fact]
    public void A_rebound_reader_reads_the_new_slice_from_its_start_and_nothing_past_it()
    {
        var reader = new BinaryCacheReader(Hex.Bytes("0102030405"));
        reader.Read(out int _);

        reader.Rebind(Hex.Bytes("AABBCCDD"), 1, 2);

        Assert.Equal(0, reader.Position);
        Assert.Equal(2, reader.Remaining);
        reader.Read(out short value);
        // The slice is BB CC, read low byte first. Its end holds although DD follows in the array.
        Assert.Equal(unchecked((short)0xCCBB), value);
        Assert.True(reader.IsEndOfData);
        Assert.Throws<EndOfStreamException>(() => reader.Read(out byte _));
        // Offset 1 plus count 2 passes the array's 2 bytes.
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.Rebind(new byte[2], 1, 2));
    }
}
