/*
 * Checks how a round type parameter is written, read back and guarded while it has no value.
 */
using Orvane.Gameplay;
using Orvane.Network.Lobby;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

public class GameRoundTypeParamTests
{
    /// <summary>
    /// Covers the three round types, each with the hexadecimal text of its byte.
    /// </summary>
    [Theory]
    [InlineData(GameRoundType.Undefined, "00")]
    [InlineData(GameRoundType.DeadMatchSmall, "01")]
    [InlineData(GameRoundType.DeadMatchMassive, "02")]
    public void A_round_type_travels_as_one_byte(GameRoundType type, string hex)
    {
        var param = new GameRoundTypeParam { Value = type };
        var writer = new BinaryCacheWriter(16);
        param.Write(writer);
        // WrittenSpan holds just the bytes written, so a two-byte encoding would give "0200"
        // instead of "02" and fail.
        Assert.Equal(hex, Convert.ToHexString(writer.WrittenSpan));

        // Reads into a new parameter, so the value can only come from the buffer.
        var read = new GameRoundTypeParam();
        read.Read(new BinaryCacheReader(writer.Data));
        Assert.Equal(type, read.Value);
    }

    [Fact]
    public void A_round_type_never_set_cannot_be_read_and_is_valid_only_when_optional()
    {
        // The exact message text is compared, so rewording it breaks this test.
        Assert.Equal("Not initialized", Assert.Throws<InvalidOperationException>(() => new GameRoundTypeParam().Value).Message);
        Assert.False(new GameRoundTypeParam().IsValid);
        Assert.True(new GameRoundTypeParam(true).IsValid);
    }
}
