/*
 * Checks how a few lobby and room messages behave at their size limits and in their preset fields.
 * Messages go through the factory that Wire builds: two tests turn a message into hex and decode
 * it again, one serializes straight into a writer to watch a refusal, and one inspects a fresh
 * event without sending it.
 */
using Orvane.Gameplay.World.Transmit;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Gameplay;
using Quenk;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Protocol;

public class MessageLimitTests
{
    [Fact]
    public void A_tournament_board_longer_than_the_shown_twenty_rows_still_goes_out()
    {
        var info = new TournamentInfoCallbackEvent();
        info.SeasonInfo.Value = "s1";
        info.CurrentSavedScore.Value = 1;
        info.Score.Value = 2;
        info.NextSavedScore.Value = 3;
        info.TimeToResetInMS.Value = 4;
        for (int i = 0; i < 21; i++)
        {
            var row = new TournamentTopDataParam();
            row.NickName.Value = "p" + i;
            row.Score.Value = i;
            row.Position.Value = i + 1;
            row.IsSelf.Value = i == 20;
            info.TopInfo.Add(row);
        }

        var decoded = (TournamentInfoCallbackEvent)Wire.Decode(Wire.Hex(info));
        Assert.Equal(21, decoded.TopInfo.Count);
        Assert.True(decoded.TopInfo.Params[20].IsSelf.Value);
        // RewardValue was not set on the rows, and it still has to come back as 0 rather than
        // block the send.
        Assert.Equal(0, decoded.TopInfo.Params[20].RewardValue.Value);
    }

    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(0, 11, false)]
    [InlineData(1, 4, true)]
    [InlineData(1, 5, false)]
    [InlineData(2, 5, false)]
    [InlineData(3, 5, false)]
    public void League_arrays_beyond_their_limit_are_refused(int array, int length, bool sent)
    {
        var league = new LeagueInfoCallbackEvent();
        DynamicByteArrayParam[] arrays = { league.AvaliableLeague, league.InitialBets, league.BetsByLeagueCoefficients, league.PrizeForBetsCoefficients };
        foreach (DynamicByteArrayParam a in arrays)
        {
            // One byte each gives the untested arrays a known two bytes on the wire, a count and a
            // value.
            a.Value = new byte[] { 1 };
        }

        arrays[array].Value = new byte[length];
        var writer = new BinaryCacheWriter(256);
        using LogCapture log = LogCapture.Begin();
        Assert.Equal(sent, Wire.Factory().Serialize(writer, league));
        Assert.Equal(!sent, log.Contains("Wrong array size", Log.Level.Error));
        // With array 0 at length 10 the sum is 6 for the envelope, 1 leading byte, 10 + 1 for the
        // tested array and 2 for each of the other three, so 24. A refusal must not leave even a
        // header behind, hence 0.
        Assert.Equal(sent ? 6 + 1 + length + 1 + 2 + 2 + 2 : 0, writer.Size);
    }

    [Fact]
    public void A_new_position_event_arrives_as_a_spawn_with_the_same_values()
    {
        var moved = new ObjectNewPositionEvent();
        moved.ObjectCode.Value = 0;
        moved.ObjectId.Value = 12;
        moved.Position.Value = new System.Numerics.Vector2(-3.5f, 40f);

        var decoded = Assert.IsType<ObjectSpawnEvent>(Wire.Decode(Wire.Hex(moved)));
        // The parameters are compared instead of the messages, because the two messages differ in
        // class and AssertSame demands equal types.
        Wire.AssertSame(moved.Params, decoded.Params, nameof(ObjectNewPositionEvent));
    }

    [Fact]
    public void A_fresh_round_start_counter_has_its_sides_preset_and_the_rest_left_to_the_sender()
    {
        var counter = new RoundStartCounterEvent();
        BaseParam[] preset = { counter.LeftCharacterId, counter.LeftCharacterGrade, counter.RightCharacterId, counter.RightCharacterGrade, counter.IsMyCharacterOnRightSide };
        Assert.All(preset, p => Assert.True(p.IsInitialized));
        Assert.False(counter.Time.IsInitialized);
        Assert.False(counter.IsHaveBotInGame.IsInitialized);
    }
}
