/*
 * Covers the record limit of a world snapshot and the value ranges of the records inside it. The
 * count tests build snapshots with the Snapshot helper and push them through a factory into a
 * datagram-sized writer, then decode that datagram. The record tests skip the factory and call
 * Write on a single record, so their hex has no envelope. LogCapture tells a value accepted
 * quietly from one that was clamped or refused with an error.
 */
using System.Numerics;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Room;
using Quenk;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

public class SnapshotLimitTests
{
    [Fact]
    public void A_snapshot_of_255_characters_is_sent_whole()
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        using (LogCapture log = LogCapture.Begin())
        {
            Assert.True(Wire.Factory().Serialize(writer, Snapshot(WorldInfoEvent.MAX_RECORDS)));
            Assert.Empty(log.Lines);
        }

        // The character count is a single byte after the 6 envelope bytes, 1 flag byte and 8
        // timestamp bytes, so it is at index 15. It reads 0xFF for 255 records, the largest number
        // it can hold.
        Assert.Equal(0xFF, writer.WrittenSpan[6 + 1 + 8]);
        var ops = new List<INetworkOperation>();
        Assert.True(Wire.Factory().DecodeDatagram(writer.Data, 0, writer.Size, ops));
        var decoded = (WorldInfoEvent)Assert.Single(ops);
        Assert.Equal(255, decoded.Characters.Count);
        // Snapshot numbers its characters from 0, so the last of 255 has id 254; finding it there
        // shows that the list was neither cut nor shifted.
        Assert.Equal(254, decoded.Characters.Params[254].ObjectId.Value);
    }

    [Fact]
    public void A_snapshot_of_256_characters_is_refused_with_an_error_and_leaves_the_datagram_as_it_was()
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        NetworkOperationFactory factory = Wire.Factory();
        // A valid message goes in first, so that the refusal below happens with earlier content in
        // the writer that must survive.
        Assert.True(factory.Serialize(writer, Snapshot(1)));
        byte[] before = writer.Data;

        using (LogCapture log = LogCapture.Begin())
        {
            Assert.False(factory.Serialize(writer, Snapshot(WorldInfoEvent.MAX_RECORDS + 1)));
            Assert.Equal(1, log.Count(Log.Level.Error));
            Assert.True(log.Contains("Wrong array size", Log.Level.Error));
        }

        Assert.Equal(before, writer.Data);
        // Refusing the oversized snapshot must not mark the writer as overflowed, since the same
        // datagram goes on being filled.
        Assert.False(writer.HasOverflow);

        Assert.True(factory.Serialize(writer, Snapshot(2)));
        var ops = new List<INetworkOperation>();
        Assert.True(factory.DecodeDatagram(writer.Data, 0, writer.Size, ops));
        // The counts 1 and 2 show that the messages before and after the refusal both decode, with
        // no remnant of the refused one between them.
        Assert.Equal(new[] { 1, 2 }, ops.Select(op => ((WorldInfoEvent)op).Characters.Count));
    }

    /// <summary>
    /// The margin is 110 in each direction. Exactly 110 and -110 pass without an error, while 150
    /// and -300 produce the same bytes but log one.
    /// </summary>
    [Theory]
    [InlineData(110f, -110f, "FF7F0080", false)]
    [InlineData(150f, -300f, "FF7F0080", true)]
    [InlineData(0f, 0f, "FFFFFFFF", false)]
    public void A_position_beyond_the_map_margin_is_clamped_with_an_error_at_the_sender(float x, float y, string positionHex, bool logged)
    {
        var goal = new GoalParam();
        goal.ObjectId.Value = 3;
        using LogCapture log = LogCapture.Begin();
        // The log capture is already open here, so the error is seen whether it is raised by this
        // assignment or by Write.
        goal.Position.Value = new Vector2(x, y);
        var writer = new BinaryCacheWriter(64);
        goal.Write(writer);
        Assert.Equal("01" + "03000000" + positionHex, Convert.ToHexString(writer.WrittenSpan));
        Assert.Equal(logged, log.Contains("should be between", Log.Level.Error));
    }

    /// <summary>
    /// The leading 01 is the flag for a set position. The stick's FF3F is 90 degrees over a range
    /// of -180 to 180: 270/360 of 65535 is about 49151, and less 32768 that gives 16383, or 0x3FFF.
    /// </summary>
    [Theory]
    [InlineData("CharacterParam", "01" + "09000000" + "FF7F0080" + "02" + "01" + "00")]
    [InlineData("BallParam", "01" + "FF7F0080" + "01" + "02")]
    [InlineData("GoalParam", "01" + "09000000" + "FF7F0080")]
    [InlineData("StunStickParam", "01" + "FF7F0080" + "FF3F")]
    public void Every_record_carries_its_position_over_the_map_margin_behind_bit_0(string record, string hex)
    {
        ShortVector2Param position;
        BaseParam written;
        switch (record)
        {
            case "CharacterParam":
                var character = new CharacterParam();
                character.ObjectId.Value = 9;
                character.AnimationState.Value = 2;
                character.IsFacingRight.Value = true;
                character.IsGrounded.Value = false;
                (position, written) = (character.Position, character);
                break;
            case "BallParam":
                var ball = new BallParam();
                ball.IsGrounded.Value = true;
                ball.State.Value = 2;
                (position, written) = (ball.Position, ball);
                break;
            case "GoalParam":
                var goal = new GoalParam();
                goal.ObjectId.Value = 9;
                (position, written) = (goal.Position, goal);
                break;
            default:
                var stick = new StunStickParam();
                stick.SetRotation(MathF.PI / 2);
                (position, written) = (stick.Position, stick);
                break;
        }

        // The switch hands back both the record and its position parameter, so the same corner
        // value is set here for each record type.
        position.Value = new Vector2(110f, -110f);
        var writer = new BinaryCacheWriter(64);
        using LogCapture log = LogCapture.Begin();
        written.Write(writer);
        Assert.Equal(hex, Convert.ToHexString(writer.WrittenSpan));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Whole turns are taken off until the angle fits: 270 becomes -90, and -450 plus 360 is also
    /// -90. A half turn comes out as -180, not 180.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(Math.PI / 2, 90f)]
    [InlineData(-Math.PI / 2, -90f)]
    [InlineData(Math.PI, -180f)]
    [InlineData(3 * Math.PI / 2, -90f)]
    [InlineData(-5 * Math.PI / 2, -90f)]
    public void A_stun_stick_rotation_is_kept_in_degrees_inside_minus_180_to_180(double radians, float degrees)
    {
        var stick = new StunStickParam();
        stick.SetRotation((float)radians);
        Assert.Equal(degrees, stick.Rotation.Value, 0.01f);
        Assert.True(stick.Rotation.IsValid);
    }

    /// <summary>
    /// Builds a snapshot with the given number of characters and leaves the ball's position unset.
    /// </summary>
    private static WorldInfoEvent Snapshot(int characters)
    {
        var snapshot = new WorldInfoEvent();
        snapshot.Timestamp.Value = 1_700_000_000_000;
        snapshot.Ball.IsGrounded.Value = false;
        snapshot.Ball.State.Value = 0;
        for (int i = 0; i < characters; i++)
        {
            var character = new CharacterParam();
            character.ObjectId.Value = i;
            // The remainder keeps both coordinates within 99 of zero however many characters there
            // are. Beyond 110 they would be clamped with an error, and the test that expects an
            // empty log would fail.
            character.Position.Value = new Vector2(i % 100, -i % 100);
            character.AnimationState.Value = 1;
            character.IsFacingRight.Value = i % 2 == 0;
            character.IsGrounded.Value = true;
            snapshot.Characters.Add(character);
        }

        return snapshot;
    }
}
