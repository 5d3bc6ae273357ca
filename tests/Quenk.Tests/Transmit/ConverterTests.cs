/*
 * Pins how floats are packed into 16-bit and 8-bit integers, how angles are brought into one turn,
 * and how the binary writer behaves when it runs full. Out-of-range input is expected to be
 * clamped and logged rather than thrown, so tests open a log capture before converting. The
 * expected numbers are part of the wire format: changing one means that both ends of a connection
 * must change.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Transmit;

public class ConverterTests
{
    /// <summary>
    /// Spreads 220 units over 65535 steps, about 0.00336 units each.
    /// </summary>
    private static readonly ShortFloatConverter Position = new(-110f, 110f);

    /// <summary>
    /// Zero lies halfway, at step 32767.5; truncated to 32767 and shifted down by 32768 it becomes
    /// -1, not 0.
    /// </summary>
    [Theory]
    [InlineData(-110f, -32768)]
    [InlineData(110f, 32767)]
    [InlineData(0f, -1)]
    [InlineData(-200f, -32768)]
    [InlineData(200f, 32767)]
    public void Positions_pack_to_int16_with_clamping(float value, short expected)
    {
        using var log = LogCapture.Begin().Expect("should be between -110 and 110");
        Assert.Equal(expected, Position.ToShort(value));
    }

    [Fact]
    public void A_position_outside_the_range_is_logged()
    {
        using var log = LogCapture.Begin();
        Position.ToShort(110.5f);
        Assert.True(log.Contains("value = 110.5 should be between -110 and 110", Log.Level.Error));
    }

    /// <summary>
    /// Every ordered comparison with NaN is false, so range checks need a case for it. The two
    /// errors are one per converter; packing the true middle values logs nothing.
    /// </summary>
    [Fact]
    public void NaN_is_logged_and_sent_as_the_middle_of_the_range()
    {
        using var log = LogCapture.Begin();
        Assert.Equal(Position.ToShort(0f), Position.ToShort(float.NaN));
        Assert.Equal(new ByteFloatConverter(0f, 1f).ToByte(0.5f), new ByteFloatConverter(0f, 1f).ToByte(float.NaN));
        Assert.Equal(2, log.Count(Log.Level.Error));
    }

    [Fact]
    public void Logged_numbers_do_not_depend_on_the_culture()
    {
        System.Globalization.CultureInfo saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting would print 1,5 with a comma. The culture outlives the test on its
            // thread, hence the restore in the finally block.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            using var log = LogCapture.Begin();
            new ByteFloatConverter(0f, 1f, "alpha").ToByte(1.5f);
            Assert.True(log.Contains("value = 1.5 should be between 0 and 1; alpha"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_round_trip_stays_within_one_step()
    {
        float step = 220f / 65535f;
        for (float v = -110f; v <= 110f; v += 0.731f)
        {
            Assert.InRange(Position.ToFloat(Position.ToShort(v)), v - step, v + step);
        }
    }

    /// <summary>
    /// 0.5 times 255 is 127.5, which is cut to 127 and not rounded to 128.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 127)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 255)]
    public void Bytes_pack_by_truncation_with_clamping(float value, byte expected)
    {
        using var log = LogCapture.Begin().Expect("should be between 0 and 1");
        Assert.Equal(expected, new ByteFloatConverter(0f, 1f).ToByte(value));
    }

    /// <summary>
    /// Whole turns of 360 are added or removed: 539.5 loses one to give 179.5, -181 gains one to
    /// give 179, and 900 loses three to land on -180.
    /// </summary>
    [Theory]
    [InlineData(180f, -180f)]
    [InlineData(539.5f, 179.5f)]
    [InlineData(-540f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(-181f, 179f)]
    [InlineData(45f, 45f)]
    [InlineData(900f, 180f - 360f)]
    public void Angles_normalise_into_the_half_open_turn(float angle, float expected)
    {
        Assert.Equal(expected, new AngleNormalizer(-180f).Normalize(angle), 0.0001f);
    }

    /// <summary>
    /// An int and a short fill 6 of 8 bytes, and the seventh byte is refused. The large writer
    /// shows the same limit, stopping at 32766 of 32768. A refused write raises the flag and leaves
    /// Size unchanged.
    /// </summary>
    [Fact]
    public void A_writer_keeps_one_spare_byte_and_reports_a_refused_write()
    {
        var writer = new BinaryCacheWriter(8);
        writer.Write(1);
        writer.Write((short)2);
        Assert.False(writer.HasOverflow);
        writer.Write((byte)3);
        Assert.True(writer.HasOverflow);
        Assert.Equal(6, writer.Size);

        var big = new BinaryCacheWriter(32768);
        // Moves close to the end without writing 32765 bytes first.
        big.Position = 32765;
        big.Write((byte)1);
        Assert.False(big.HasOverflow);
        big.Write((byte)1);
        Assert.True(big.HasOverflow);
        Assert.Equal(32766, big.Size);
    }

    [Fact]
    public void String_room_is_checked_against_the_real_utf8_size()
    {
        // "€€" is two UTF-16 units but a 1-byte prefix and six UTF-8 bytes.
        var writer = new BinaryCacheWriter(8);
        // The 7 bytes needed exceed the 6 that this writer takes, and Size 0 shows that not even
        // the prefix was written.
        writer.Write("€€");
        Assert.True(writer.HasOverflow);
        Assert.Equal(0, writer.Size);

        // Reset also clears the overflow flag. The next string needs 1 + 4 bytes and fits.
        writer.Reset();
        writer.Write("éé");
        Assert.False(writer.HasOverflow);
        Assert.Equal("04C3A9C3A9", writer.DataString);
    }
}
