/*
 * Pins the exact bytes of selected messages, so that a change in member order, width, optional
 * bits or constructor defaults shows up as a hex mismatch. Each test fills a message, encodes it
 * with Wire.Hex and compares it with a literal whose spaces Compact removes. Several then decode
 * the same literal with Wire.Decode, which proves that reading agrees with writing. The tests of
 * fresh or barely filled messages also require an empty log, so unset members must not be reported
 * while writing.
 */
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Gameplay.World.Transmit;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Gameplay;
using Quenk;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

/// <summary>Whole envelopes: int16 length, kind, code, int16 index, then the body.</summary>
public class PinnedBytesTests
{
    /// <summary>
    /// The little-endian length leaves out its own two bytes: 0x13 is 19 for an envelope and body
    /// of 21. The body opens with a flag byte, where 07 sets bits 0 to 2 for the three optional
    /// members, followed by the identifier 05. Strings are a length byte and their characters, so
    /// 0464657631 is "dev1". Without the optional members the flags are 00 and the tail is gone.
    /// </summary>
    [Theory]
    [InlineData(true, "1300 00 00 0000" + " 07 05 0464657631 01 02" + " 03666239 01 01")]
    [InlineData(false, "0D00 00 00 0000" + " 00 05 0464657631 01 02")]
    public void An_auth_request_carries_its_three_optional_members_only_when_set(bool withOptional, string hex)
    {
        var request = new AuthRequest { TemporaryIdentifier = 5 };
        request.PlatformUid.Value = "dev1";
        request.PlatformType.Value = PlatformType.Android;
        request.BillingType.Value = BillingType.AndroidStore;
        if (withOptional)
        {
            request.SocialNetworkUid.Value = "fb9";
            request.SocialNetworkType.Value = SocialNetworkType.Facebook;
            request.IsBot.Value = true;
        }

        Assert.Equal(Compact(hex), Wire.Hex(request));

        var decoded = (AuthRequest)Wire.Decode(hex);
        Assert.Equal(("dev1", PlatformType.Android, BillingType.AndroidStore), (decoded.PlatformUid.Value, decoded.PlatformType.Value, decoded.BillingType.Value));
        Assert.Equal(withOptional, decoded.SocialNetworkUid.IsInitialized);
        Assert.Equal(withOptional, decoded.SocialNetworkType.IsInitialized);
        Assert.Equal(withOptional, decoded.IsBot.IsInitialized);
        if (withOptional)
        {
            Assert.Equal(("fb9", SocialNetworkType.Facebook, true), (decoded.SocialNetworkUid.Value, decoded.SocialNetworkType.Value, decoded.IsBot.Value));
        }
    }

    /// <summary>
    /// Setting ErrorCode turns the flag byte from 00 to 01 and adds one byte, so the length grows
    /// from 6 to 7.
    /// </summary>
    [Theory]
    [InlineData(false, "0600 01 00 0000" + " 00 05")]
    [InlineData(true, "0700 01 00 0000" + " 01 05 03")]
    public void An_auth_response_carries_its_error_code_behind_bit_0_right_after_the_identifier(bool withError, string hex)
    {
        var response = new AuthResponse { TemporaryIdentifier = 5 };
        if (withError)
        {
            response.ErrorCode = 3;
        }

        Assert.Equal(Compact(hex), Wire.Hex(response));

        var decoded = (AuthResponse)Wire.Decode(hex);
        Assert.Equal(5, decoded.TemporaryIdentifier);
        Assert.Equal(withError, decoded.HasError);
    }

    [Fact]
    public void A_room_found_event_with_only_its_result_carries_no_room_and_an_empty_scene()
    {
        var found = new PlayerRoomFoundEvent();
        found.Result.Value = (byte)PlayerRoomFoundEvent.ResultVariants.NotEnoughMoney;

        using LogCapture log = LogCapture.Begin();
        // Only Result is set. The four FF bytes are -1 as an int32, standing where a room would be
        // named, and the last 00 is the length of an empty string.
        Assert.Equal(Compact("0B00 02 01 0000" + " 00 02 FFFFFFFF 00"), Wire.Hex(found));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Flag value 02 is bit 1. The four position bytes sit between the object id and the closing
    /// 00, the count of an empty argument list, so leaving them out shortens the length from 0x0F
    /// to 0x0B.
    /// </summary>
    [Theory]
    [InlineData(true, "0F00 02 3D 0000" + " 02 01 07000000 FF7F0080 00")]
    [InlineData(false, "0B00 02 3D 0000" + " 00 01 07000000 00")]
    public void A_spawn_carries_its_position_behind_bit_1_only_when_set(bool withPosition, string hex)
    {
        var spawn = new ObjectSpawnEvent();
        spawn.ObjectCode.Value = (byte)GameplayConfig.Map.ObjectsCode.Character;
        spawn.ObjectId.Value = 7;
        if (withPosition)
        {
            spawn.Position.Value = new Vector2(110f, -110f);
        }

        Assert.Equal(Compact(hex), Wire.Hex(spawn));

        var decoded = (ObjectSpawnEvent)Wire.Decode(hex);
        Assert.Equal(withPosition, decoded.Position.IsInitialized);
        Assert.Equal(7, decoded.ObjectId.Value);
        Assert.Empty(decoded.Args.Params);
    }

    [Fact]
    public void A_snapshot_with_a_ball_and_two_goals()
    {
        var snapshot = new WorldInfoEvent();
        snapshot.Timestamp.Value = 1_700_000_000_000;
        snapshot.Ball.Position.Value = Vector2.Zero;
        snapshot.Ball.IsGrounded.Value = true;
        snapshot.Ball.State.Value = 2;
        snapshot.Goals.Add(Goal(0, new Vector2(-110f, 0f)));
        snapshot.Goals.Add(Goal(1, new Vector2(110f, 0f)));

        // After the flags and the int64 timestamp comes a zero character count, then the ball with
        // its own flag byte. The last row is the goal count 02 and two records of flag, id and
        // position. Coordinates map -110..110 onto the int16 range, so -110 is 0080, 110 is FF7F,
        // and 0 falls between two steps and is written as FFFF.
        string hex = Compact(
            "2900 02 65 0000"
            + " 00 0068E5CF8B010000"
            + " 00"
            + " 01 FFFFFFFF 01 02"
            + " 00"
            + " 02 01 00000000 0080FFFF 01 01000000 FF7FFFFF");
        Assert.Equal(hex, Wire.Hex(snapshot));

        var decoded = (WorldInfoEvent)Wire.Decode(hex);
        Assert.Equal(1_700_000_000_000, decoded.Timestamp.Value);
        Assert.Empty(decoded.Characters.Params);
        // Zero has no exact int16 step, so the decoded goal is compared with a tolerance.
        Assert.Equal(new Vector2(110f, 0f), decoded.Goals.Params[1].Position.Value, new PositionComparer());
    }

    [Fact]
    public void A_fresh_login_answer_is_written_whole_from_its_constructor_defaults()
    {
        using LogCapture log = LogCapture.Begin();
        Assert.Equal(
            Compact("1600 02 06 0000" + " 00 00 00 00000000 00000000 00 00000000 00 00"),
            Wire.Hex(new LoginCallbackEvent()));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_fresh_grade_record_is_written_whole_from_its_constructor_defaults()
    {
        var grades = new CharacterGradeDataEvent();
        // One record has to be added, as an empty list would pin its count and none of the
        // record's defaults.
        grades.CharactersInfo.Add(new CharacterGradeDataParam());

        using LogCapture log = LogCapture.Begin();
        Assert.Equal(
            Compact("1900 02 07 0000" + " 00 01" + " 00 00 00 00 00000000 00 00 00 00 00 00 00000000 00"),
            Wire.Hex(grades));
        Assert.Empty(log.Lines);
    }

    private static GoalParam Goal(int id, Vector2 position)
    {
        var goal = new GoalParam();
        goal.ObjectId.Value = id;
        goal.Position.Value = position;
        return goal;
    }

    private static string Compact(string hex) => hex.Replace(" ", string.Empty, StringComparison.Ordinal);

    private sealed class PositionComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < Wire.POSITION_TOLERANCE;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees; a hash of the coordinates would not.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
