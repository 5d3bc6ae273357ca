/*
 * Drives a BinaryCacheWriter over the points where its buffer has to grow, comparing the written
 * span with bytes the test keeps itself. Position, overflow and reuse after a reset are each
 * checked on a buffer that has grown.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Transmit;

/// <summary>
/// A writer's buffer starts small and grows as writes need, up to its capacity: what it writes and what it refuses
/// must be exactly what a writer holding the whole capacity from the start would write and refuse.
/// </summary>
public class WriterGrowthTests
{
    private const int CAPACITY = 32768;

    /// <summary>
    /// The first three cases stay far below the capacity and only exercise growth. The others end
    /// in a refusal: chunks of 1000 fit 32 times, and the 33rd is refused.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(3, 400)]
    [InlineData(7, 150)]
    [InlineData(1000, 40)]
    [InlineData(4093, 9)]
    [InlineData(32766, 2)]
    public void Writes_across_the_buffer_s_growth_keep_every_byte_and_refuse_only_past_the_capacity(int chunk, int chunks)
    {
        var writer = new BinaryCacheWriter(CAPACITY);
        var expected = new List<byte>();
        for (int i = 0; i < chunks; i++)
        {
            byte[] bytes = Pattern(chunk, i);
            // A write must leave at least two bytes of the capacity unused, so 32766 bytes fit and
            // 32767 do not.
            bool fits = expected.Count + chunk + 1 < CAPACITY;
            writer.Write(bytes);
            Assert.Equal(!fits, writer.HasOverflow);
            if (!fits)
            {
                break;
            }

            expected.AddRange(bytes);
        }

        // The refused chunk was not added to the expected bytes, so this also shows that a refusal
        // leaves no part of it behind.
        Assert.Equal(expected.ToArray(), writer.WrittenSpan.ToArray());
        Assert.InRange(writer.BufferLength, Math.Min(expected.Count + 1, CAPACITY), CAPACITY);
    }

    [Fact]
    public void A_length_filled_in_after_the_body_grew_the_buffer_keeps_the_body()
    {
        var writer = new BinaryCacheWriter(CAPACITY);
        writer.Write((short)0);
        byte[] body = Pattern(5000, 1);
        writer.Write(body);
        long end = writer.Position;
        writer.Position = 0;
        // Going back to position 0 overwrites the two placeholder bytes. 5000 is 0x1388, hence 88
        // 13 with the low byte first.
        writer.Write((short)body.Length);
        writer.Position = end;

        byte[] written = writer.WrittenSpan.ToArray();
        Assert.Equal(new byte[] { 0x88, 0x13 }, written[..2]);
        Assert.Equal(body, written[2..]);
    }

    [Fact]
    public void A_position_set_past_the_buffer_grows_it_and_the_gap_is_zero()
    {
        var writer = new BinaryCacheWriter(CAPACITY);
        writer.Write((byte)7);
        writer.Position = 3000;
        writer.Write((byte)9);

        byte[] written = writer.WrittenSpan.ToArray();
        // Bytes 0 to 2999 and the one written at 3000 make 3001.
        Assert.Equal(3001, written.Length);
        Assert.Equal(7, written[0]);
        Assert.All(written[1..3000], b => Assert.Equal(0, b));
        Assert.Equal(9, written[3000]);
    }

    [Fact]
    public void A_grown_writer_reset_for_its_next_use_starts_empty_and_shows_nothing_of_its_last()
    {
        var writer = new BinaryCacheWriter(CAPACITY);
        // This is the longest content that fits, so one more byte sets the overflow.
        writer.Write(Pattern(CAPACITY - 2, 3));
        writer.Write((byte)1);
        Assert.True(writer.HasOverflow);
        int grown = writer.BufferLength;

        writer.Reset();
        Assert.False(writer.HasOverflow);
        Assert.Equal(0, writer.Size);
        // A reset keeps the grown buffer, so the next use need not grow it again.
        Assert.Equal(grown, writer.BufferLength);

        writer.Write("next");
        Assert.Equal("046E657874", writer.DataString);
    }

    private static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            // The step of 31 is odd, so values repeat only after 256 bytes, and the seed shifts
            // the start. A chunk that is lost, moved or written twice therefore shows up in the
            // comparison.
            bytes[i] = (byte)((i * 31) + (seed * 7) + 1);
        }

        return bytes;
    }
}
