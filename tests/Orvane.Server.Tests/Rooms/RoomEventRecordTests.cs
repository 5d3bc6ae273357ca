using Orvane.Gameplay;
using Orvane.Network.Room;
using Orvane.Server.Context;
using Orvane.Server.Room;
using Orvane.Tests.Support;
using Quenk.Server.Context;

namespace Orvane.Server.Tests.Rooms;

/// <summary>The records a room fills for its events: no room made keeps its own, and no two rooms ever fill one at once.</summary>
public sealed class RoomEventRecordTests
{
    [Fact]
    public void A_room_sending_on_one_thread_keeps_its_values_while_another_room_sends_the_same_kind_of_event_on_another()
    {
        GameplayConfig.LoadStartupConfigs();
        Assert.True(Orvane.Config.MapTool.MapConfigStorage.Instance.InitConfigsFromFile());
        var lobby = new LobbyContext(new ContextStorage());
        RoomContext first = NewRoom(lobby);
        RoomContext second = NewRoom(lobby);
        var firstPeer = new RecordingPeer { PeerId = 1 };
        var secondPeer = new RecordingPeer { PeerId = 2 };
        try
        {
            JoinAndWait(first, firstPeer);
            JoinAndWait(second, secondPeer);

            // The first room's send is held at its peer until the second room has filled and sent the same kind of
            // event on another thread: had the two rooms one record, the first peer's event would now carry the
            // second's values. (The rooms' own threads send too; only the test's two threads are watched.)
            ObjectStateChangeEvent? firstTold = null;
            ObjectStateChangeEvent? secondTold = null;
            using var firstInSend = new ManualResetEventSlim();
            using var secondSent = new ManualResetEventSlim();
            var firstSending = new Thread(() => first.GetGameplayComponent().OnObjectStateChange(1, 11));
            var secondSending = new Thread(() => second.GetGameplayComponent().OnObjectStateChange(2, 22));
            firstPeer.Sending = e =>
            {
                if (Thread.CurrentThread == firstSending && e is ObjectStateChangeEvent change)
                {
                    firstTold = change;
                    firstInSend.Set();
                    secondSent.Wait(Wait.LIMIT);
                }
            };
            secondPeer.Sending = e =>
            {
                if (Thread.CurrentThread == secondSending && e is ObjectStateChangeEvent change)
                {
                    secondTold = change;
                }
            };

            firstSending.Start();
            Assert.True(firstInSend.Wait(Wait.LIMIT));
            secondSending.Start();
            Assert.True(secondSending.Join(Wait.LIMIT));
            secondSent.Set();
            Assert.True(firstSending.Join(Wait.LIMIT));

            Assert.NotNull(firstTold);
            Assert.NotNull(secondTold);
            Assert.Equal((1, 11), (firstTold.State.Value, firstTold.ObjectId.Value));
            Assert.Equal((2, 22), (secondTold.State.Value, secondTold.ObjectId.Value));
        }
        finally
        {
            first.Terminate();
            second.Terminate();
            Wait.Until(() => Quenk.Threading.PoolFiber.CountLive(nameof(RoomContext)) == 0, "the rooms' fibers to end");
        }
    }

    // As the matchmaker makes a room: its components (the world) first, then its fiber.
    private static RoomContext NewRoom(LobbyContext lobby)
    {
        var room = new RoomContext(lobby, new RoomConfig(0, 2, 0, 6000), 0, GameRoundType.DeadMatchSmall, 0, false);
        room.Init();
        room.Start();
        return room;
    }

    private static void JoinAndWait(RoomContext room, RecordingPeer peer)
    {
        using var joined = new ManualResetEventSlim();
        Assert.True(room.Join(peer, joined.Set, null));
        Assert.True(joined.Wait(Wait.LIMIT));
    }
}
