/*
 * Checks the bytes a ParamsCollection writes and reads: mandatory parameters go out in the order
 * they were added, and optional ones are announced by a bit mask in front of them. Each test fills
 * a collection, then compares its hex form with a layout worked out by hand, or checks what it
 * logs.
 */
using Quenk.Network.TransmitProtocol;

namespace Quenk.Tests.Transmit;

public class ParamsCollectionTests
{
    [Fact]
    public void A_collection_without_optional_parameters_writes_no_mask()
    {
        var c = new ParamsCollection();
        c.Add(new ByteParam { Value = 7 });
        c.Add(new ShortParam { Value = 1 });
        Assert.Equal("070100", Hex.Of(c));
    }

    /// <summary>
    /// Bit i of the mask, lowest bit first, stands for optional parameter i, and only set ones are
    /// followed by a value. For items 1 and 7 the mask is 0x02 | 0x80 = 82, then 00 for the ninth
    /// parameter, then the values 11 and 17 as 0B and 11.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, "0100" + "0A")]
    [InlineData(new[] { 8 }, "0001" + "12")]
    [InlineData(new[] { 0, 8 }, "0101" + "0A12")]
    [InlineData(new[] { 1, 7 }, "8200" + "0B11")]
    [InlineData(new int[0], "0000")]
    public void Nine_optional_parameters_take_two_mask_bytes(int[] set, string hex)
    {
        var c = new ParamsCollection();
        var items = new ByteParam[9];
        for (int i = 0; i < 9; i++)
        {
            items[i] = new ByteParam(true);
            c.Add(items[i]);
        }

        foreach (int i in set)
        {
            items[i].Value = (byte)(10 + i);
        }

        Assert.Equal(hex, Hex.Of(c));

        var read = new ParamsCollection();
        var readItems = new ByteParam[9];
        for (int i = 0; i < 9; i++)
        {
            readItems[i] = new ByteParam(true);
            read.Add(readItems[i]);
        }

        // Reading needs a collection built with the same parameters in the same order, as the
        // bytes carry no types.
        read.Read(Hex.Reader(hex));
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal(set.Contains(i), readItems[i].IsInitialized);
        }
    }

    [Fact]
    public void Optional_bits_count_only_optional_parameters_in_order()
    {
        var c = new ParamsCollection();
        c.Add(new ByteParam { Value = 1 });
        c.Add(new ByteParam(true));
        c.Add(new ByteParam { Value = 2 });
        c.Add(new IntParam(true) { Value = 3 });
        Assert.Equal(2, c.OptionalParamsCount);
        // Mandatory parameters take no bit, so the int is optional number 1 and the mask is 02,
        // not 08.
        Assert.Equal("02" + "01" + "02" + "03000000", Hex.Of(c));
    }

    [Fact]
    public void A_mandatory_parameter_never_set_is_logged_and_written_as_zero()
    {
        using var log = LogCapture.Begin();
        var c = new ParamsCollection();
        c.Add(new ByteParam());
        c.Add(new BoolParam { DebugData = "flag" });
        Assert.Equal("0000", Hex.Of(c));
        Assert.True(log.Contains("Param is not initialized ByteParam data = <unknown>", Log.Level.Error));
        Assert.True(log.Contains("Param is not initialized BoolParam data = flag", Log.Level.Error));
    }

    [Fact]
    public void A_record_writes_its_own_mask_before_its_members()
    {
        var outer = new ParamsCollection();
        var record = new ParamsCollection();
        record.Add(new StringParam { Value = "a" });
        record.Add(new ByteParam(true) { Value = 5 });
        outer.Add(new ByteParam { Value = 9 });
        outer.Add(record);
        // The outer collection has no optional parameter of its own and so writes no mask. The
        // record's 01 stands after the outer 09, and 0161 is the string's length and its letter.
        Assert.Equal("09" + "01" + "0161" + "05", Hex.Of(outer));
    }

    [Fact]
    public void Validity_names_the_first_invalid_parameter()
    {
        using var log = LogCapture.Begin().Expect("Parameter is not valid");
        var c = new ParamsCollection();
        c.Add(new ByteParam { Value = 1 });
        // 6 lies outside the range 0 to 5, while the byte before it is valid, so the log has to
        // name this one.
        c.Add(new IntParam(0, 5, false) { Value = 6, DebugData = "count" });
        Assert.False(c.IsValid);
        Assert.True(log.Contains("count"));
    }
}
