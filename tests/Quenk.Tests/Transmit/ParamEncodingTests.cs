/*
 * Pins the bytes that each listed parameter kind writes and checks that reading them back gives
 * the same bytes. The table in Kinds feeds the round-trip theory, while the other tests cover
 * limits: what is refused on setting, on writing and on reading, and what is only logged.
 * Parameters are written and read through the Hex helpers, so expectations are plain hex text. A
 * changed expectation here means a changed wire format.
 */
using System.Numerics;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Operations;

namespace Quenk.Tests.Transmit;

public class ParamEncodingTests
{
    /// <summary>
    /// Rows hold factories because the theory builds two separate parameters from each. Numbers are
    /// little-endian: 0x01020304 becomes 04030201. A length or count prefix takes its width from
    /// the declared maximum, not from the actual size, so the array rows sit on both sides of each
    /// switch: 254/255 and 32766/32767 for byte arrays, 255/256 and 32767/32768 for typed arrays.
    /// The timestamp row keeps 123456789 modulo 10000, which is 6789 or 0x1A85, written as 851A.
    /// </summary>
    public static TheoryData<string, Func<BaseParam>, string> Kinds => new()
    {
        { "bool true", () => new BoolParam { Value = true }, "01" },
        { "bool false", () => new BoolParam { Value = false }, "00" },
        { "byte", () => new ByteParam { Value = 200 }, "C8" },
        { "short", () => new ShortParam { Value = -2 }, "FEFF" },
        { "int", () => new IntParam { Value = 0x01020304 }, "04030201" },
        { "long", () => new LongParam { Value = -1 }, "FFFFFFFFFFFFFFFF" },
        { "float", () => new FloatParam { Value = 1f }, "0000803F" },
        { "empty string", () => new StringParam { Value = "" }, "00" },
        { "utf-8 string counts bytes", () => new StringParam { Value = "hé" }, "0368C3A9" },
        { "short float at zero", () => new ShortFloatParam(TestConverters.Position) { Value = 0f }, "FFFF" },
        { "vector at the range ends", () => new ShortVector2Param(TestConverters.Position, TestConverters.Position) { Value = new Vector2(-110f, 110f) }, "0080FF7F" },
        { "byte array, max 3: 1-byte prefix", () => new DynamicByteArrayParam(3) { Value = new byte[] { 1, 2 } }, "020102" },
        { "byte array, max 254: 1-byte prefix", () => new DynamicByteArrayParam(254) { Value = new byte[] { 1 } }, "0101" },
        { "byte array, max 255: 2-byte prefix", () => new DynamicByteArrayParam(255) { Value = new byte[] { 1 } }, "010001" },
        { "byte array, max 32766: 2-byte prefix", () => new DynamicByteArrayParam(32766) { Value = new byte[] { 1 } }, "010001" },
        { "byte array, max 32767: 4-byte prefix", () => new DynamicByteArrayParam(32767) { Value = new byte[] { 1 } }, "0100000001" },
        { "typed array, max 255: 1-byte count", () => Strings(255, "a"), "010161" },
        { "typed array, max 256: 2-byte count", () => Strings(256, "a"), "01000161" },
        { "typed array, max 32767: 2-byte count", () => Strings(32767, "a"), "01000161" },
        { "typed array, max 32768: 4-byte count", () => Strings(32768, "a"), "010000000161" },
        { "empty typed array", () => Strings(10), "00" },
        { "enumeration byte", () => new PlatformTypeParam { Value = PlatformType.Android }, "01" },
        { "billing default is 255 once set", () => new BillingTypeParam { Value = BillingType.Undefined }, "FF" },
        { "short timestamp keeps the remainder of 10 s", () => new ShortTimestampParam { Value = 123_456_789 }, "851A" },
        { "byte float at the top", () => new ByteFloatParam(new ByteFloatConverter(0f, 1f)) { Value = 1f }, "FF" },
        { "float vector3", () => new FloatVector3Param { Value = new Vector3(1f, 0f, -2f) }, "0000803F00000000000000C0" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_has_its_pinned_bytes_and_reads_back(string name, Func<BaseParam> make, string hex)
    {
        BaseParam param = make();
        // The row name is passed as the message, so a failure tells which kind broke.
        Assert.True(param.IsValid, name);
        Assert.Equal(hex, Hex.Of(param));

        BaseParam fresh = make();
        IReader reader = Hex.Reader(hex);
        fresh.Read(reader);
        // Reaching the end shows that the read consumed exactly the bytes that were written.
        Assert.True(reader.IsEndOfData);
        Assert.True(fresh.IsInitialized);
        Assert.Equal(hex, Hex.Of(fresh));
    }

    /// <summary>
    /// String lengths are stored in groups of 7 bits, low group first, with the top bit set when
    /// more follow. 200 gives 0x48 with that bit, C8, and then 01. Lengths up to 127 need one byte.
    /// The total is doubled because a byte takes two hex digits.
    /// </summary>
    [Fact]
    public void A_200_character_string_has_a_two_byte_length_prefix()
    {
        string hex = Hex.Of(new StringParam { Value = new string('x', 200) });
        Assert.StartsWith("C801", hex);
        Assert.Equal((2 + 200) * 2, hex.Length);
    }

    /// <summary>
    /// -90 gains a turn to become 270, 360 becomes 0, and 450 loses one to become 90. The tolerance
    /// absorbs what packing loses.
    /// </summary>
    [Fact]
    public void Angles_are_normalised_before_packing()
    {
        var param = new ShortAngle3Param { Value = new Vector3(-90f, 360f, 450f) };
        var read = new ShortAngle3Param();
        read.Read(Hex.Reader(Hex.Of(param)));
        Assert.Equal(270f, read.Value.X, 0.01f);
        Assert.Equal(0f, read.Value.Y, 0.01f);
        Assert.Equal(90f, read.Value.Z, 0.01f);
    }

    /// <summary>
    /// The setter does not throw: 11 is stored although the maximum is 10, and the caller learns of
    /// it only from IsValid and the log.
    /// </summary>
    [Fact]
    public void Setting_an_out_of_bounds_value_is_logged_and_kept()
    {
        using var log = LogCapture.Begin();
        var param = new ByteParam(1, 10, false) { Value = 11 };
        Assert.Equal(11, param.Value);
        Assert.False(param.IsValid);
        Assert.True(log.Contains("Parameter is not valid", Log.Level.Error));
    }

    /// <summary>
    /// The interface setter accepts wider numbers than the parameter can store, and a bare cast
    /// would turn a count of 256 into 0. The last line has no assertion because it passes by not
    /// throwing: -32768 is still allowed.
    /// </summary>
    [Fact]
    public void Count_setters_refuse_values_outside_their_width()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ((IIntegerParam)new ByteParam()).Value = 256);
        Assert.Throws<ArgumentOutOfRangeException>(() => ((IIntegerParam)new ShortParam()).Value = 32768);
        Assert.Throws<ArgumentOutOfRangeException>(() => ((IIntegerParam)new ShortParam()).Value = -32769);
        ((IIntegerParam)new ShortParam()).Value = -32768;
    }

    /// <summary>
    /// Assigning or adding too much is accepted; the refusal comes on writing. ThrowsAny also
    /// admits types derived from ArgumentException, while Throws demands the exact type.
    /// </summary>
    [Fact]
    public void Array_sizes_beyond_their_maximum_are_refused_when_written()
    {
        var bytes = new DynamicByteArrayParam(3) { Value = new byte[4] };
        Assert.Equal("Wrong array size", Assert.Throws<ArgumentException>(() => Hex.Of(bytes)).Message);

        DynamicTypedArrayParam<StringParam> strings = Strings(255, Enumerable.Repeat("s", 300).ToArray());
        Assert.ThrowsAny<ArgumentException>(() => Hex.Of(strings));
    }

    /// <summary>
    /// The first row announces four bytes where three are allowed; the second announces an allowed
    /// three but carries two.
    /// </summary>
    [Theory]
    [InlineData("byte array prefix above its maximum", "04")]
    [InlineData("byte array cut short", "03 01 02")]
    public void Byte_arrays_refuse_bad_lengths_when_read(string name, string hex)
    {
        var param = new DynamicByteArrayParam(3);
        Exception? ex = Record.Exception(() => param.Read(Hex.Reader(hex)));
        Assert.True(ex is InvalidDataException or EndOfStreamException, name);
    }

    [Fact]
    public void Typed_arrays_refuse_counts_above_their_maximum_before_building_elements()
    {
        // The three elements are all present and readable, so only the limit of 2 can cause the
        // refusal.
        Assert.Throws<InvalidDataException>(() => Strings(2).Read(Hex.Reader("03 0161 0161 0161")));
        // The count reads as 2147483647 with no elements behind it. InvalidDataException, not an
        // end-of-stream error, shows that the count is checked before any element is built or
        // read.
        Assert.Throws<InvalidDataException>(() => new DynamicTypedArrayParam<StringParam>(100_000).Read(Hex.Reader("FFFFFF7F")));
    }

    /// <summary>
    /// The rows announce five bytes and hold two, run the length prefix past the five 7-bit groups
    /// that 32 bits need, and leave out the prefix altogether.
    /// </summary>
    [Theory]
    [InlineData("length beyond the data", "05 6162")]
    [InlineData("prefix of six groups", "FFFFFFFFFF01")]
    [InlineData("empty input", "")]
    public void Strings_refuse_lengths_that_the_data_does_not_hold(string name, string hex)
    {
        Exception? ex = Record.Exception(() => new StringParam().Read(Hex.Reader(hex)));
        Assert.True(ex is InvalidDataException or EndOfStreamException, name);
    }

    /// <summary>
    /// The limit is inclusive and counts bytes: three are refused, two are read. The same parameter
    /// is used again, so a refused read must leave it usable.
    /// </summary>
    [Fact]
    public void A_string_above_its_declared_maximum_is_refused()
    {
        var param = new StringParam(false, maxBytes: 2);
        Assert.Throws<InvalidDataException>(() => param.Read(Hex.Reader("03616263")));
        param.Read(Hex.Reader("026162"));
        Assert.Equal("ab", param.Value);
    }

    /// <summary>
    /// Reading throws instead of returning the enumeration's zero value, which would pass for a
    /// real choice.
    /// </summary>
    [Fact]
    public void An_enumeration_never_set_refuses_to_be_read()
    {
        var param = new SocialNetworkTypeParam();
        Assert.Equal("Not initialized", Assert.Throws<InvalidOperationException>(() => param.Value).Message);
    }

    [Fact]
    public void A_typed_array_reports_its_first_uninitialised_element()
    {
        using var log = LogCapture.Begin();
        var array = new DynamicTypedArrayParam<StringParam>(10);
        array.Add(new StringParam { Value = "a" });
        // Only DebugData is set here, so the element stays uninitialised and the log can name it.
        array.Add(new StringParam { DebugData = "second" });
        Assert.False(array.IsInitialized);
        Assert.True(log.Contains("DynamicTypedArrayParam: Param is not initialized StringParam data = second"));

        // An empty array counts as initialised, as it has no element left unset.
        array.Clear();
        Assert.True(array.IsInitialized);
    }

    /// <summary>
    /// Unlike the bounded byte above, this vector stays valid with 500 in it. On writing, 500 is
    /// clamped to 110 and packed as FF7F, and 0 becomes -1, or FFFF.
    /// </summary>
    [Fact]
    public void The_components_of_an_optional_vector_are_always_valid_and_clamped_on_writing()
    {
        using var log = LogCapture.Begin();
        var param = new ShortVector2Param(TestConverters.Position, TestConverters.Position, true) { Value = new Vector2(500f, 0f) };
        Assert.True(param.IsValid);
        Assert.Equal("FF7FFFFF", Hex.Of(param));
        Assert.True(log.Contains("should be between"));
    }

    /// <summary>
    /// Adds the values without comparing their number to maxSize, so a test can build an oversized
    /// array and see it refused later. With no values it returns an empty array.
    /// </summary>
    private static DynamicTypedArrayParam<StringParam> Strings(int maxSize, params string[] values)
    {
        var array = new DynamicTypedArrayParam<StringParam>(maxSize);
        foreach (string v in values)
        {
            array.Add(new StringParam { Value = v });
        }

        return array;
    }
}
