/*
 * Checks how a room counts its places and how the matchmaker numbers, creates and removes rooms.
 * Two tests drive a RoomContext directly: a place is reserved, the peer joins, its completion
 * callback releases the place, and IsFreeForMatchmaking is asked while the peer is both reserved
 * and inside. The third works through Matchmaker and the process-wide RoomBasicConfig, which it
 * swaps and rebuilds at the end. Rooms run on fibers of their own, so the tests end them and wait
 * until the live fiber count under the RoomContext name is zero.
 */
using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;
using Orvane.Server.Context;
using Orvane.Server.Matchmaking;
using Orvane.Server.Room;
using Orvane.Tests.Support;
using Quenk;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Orvane.Server.Tests.Rooms;

/// <summary>The matchmaker's room table: ids, each room's own limits and map, removal, places taken by joins.</summary>
public sealed class RoomTableTests
{
    [Fact]
    public void A_peer_whose_join_is_completing_takes_one_place_so_the_room_stays_free_for_the_next_player()
    {
        var lobby = new LobbyContext(new ContextStorage());
        // The capacity is two, so one peer leaves a place open, while the same peer counted both
        // as reserved and as present would fill the room.
        var room = new RoomContext(lobby, new RoomConfig(0, 2, 0, 6000), 0, GameRoundType.DeadMatchSmall, 0, false);
        var first = new RecordingPeer { PeerId = 7 };
        // Stays null if the event is not raised, and Assert.True on a null bool? fails, so a
        // handler that did not run cannot pass unnoticed.
        bool? freeWhileJoining = null;

        // Raised on the fiber once the peer is in the room and before its join has completed.
        room.OnPeerJoined += (_, _) => freeWhileJoining = room.IsFreeForMatchmaking();
        room.Start();
        try
        {
            room.ReservePlace(first);
            Assert.True(room.IsFreeForMatchmaking());
            using var joined = new ManualResetEventSlim();
            // Join returns before the peer's join has completed. The reservation is released in
            // the callback, so there is a stretch in which the peer is in the room and still holds
            // its reserved place.
            Assert.True(room.Join(first, () =>
            {
                room.ReleasePlace(first);
                joined.Set();
            }, null));
            // The callback comes after OnPeerJoined, so once this wait ends the value written on
            // the fiber is there to read.
            Assert.True(joined.Wait(Wait.LIMIT));
            Assert.True(freeWhileJoining, "a joining peer was counted twice");

            // One in the room and one on its way fill a room of two.
            room.ReservePlace(new RecordingPeer { PeerId = 8 });
            Assert.False(room.IsFreeForMatchmaking());
        }
        finally
        {
            room.Terminate();
            Wait.Until(() => Quenk.Threading.PoolFiber.CountLive(nameof(RoomContext)) == 0, "the room's fiber to end");
        }
    }

    [Fact]
    public void A_peer_entering_the_room_while_its_places_are_counted_is_counted_once()
    {
        var lobby = new LobbyContext(new ContextStorage());
        // With four places, one peer inside, one entering and one reserved make three and leave
        // the room free; counting the entering peer twice would make four and report it full.
        var room = new RoomContext(lobby, new RoomConfig(0, 4, 0, 6000), 0, GameRoundType.DeadMatchSmall, 0, false);
        var first = new RecordingPeer { PeerId = 7 };
        var entering = new RecordingPeer { PeerId = 8 };
        var later = new RecordingPeer { PeerId = 9 };
        // A semaphore, because two joins complete in this test and each wait must consume one
        // completion.
        using var joined = new SemaphoreSlim(0);
        room.Start();
        try
        {
            room.ReservePlace(first);
            Join(first);
            Assert.True(joined.Wait(Wait.LIMIT));
            room.ReservePlace(entering);
            room.ReservePlace(later);

            // One peer's join lands while the places are counted: when the counting thread looks at the other
            // reserved peer, the join runs and the count goes on only once that peer is in the room.
            int counting = Environment.CurrentManagedThreadId;
            bool armed = true;
            later.PeerIdRead = () =>
            {
                // The thread check keeps the wait below off the room's fiber, which has to stay
                // free to run the join. Clearing the flag first stops a further id read in the
                // same count from joining the peer again.
                if (armed && Environment.CurrentManagedThreadId == counting)
                {
                    armed = false;
                    Join(entering);
                    Wait.Until(() => room.PeersAmount == 2, "the entering peer in the room");
                }
            };
            bool freeWhileEntering = room.IsFreeForMatchmaking();
            later.PeerIdRead = null;
            // If the count did not read the hooked peer's id on this thread, the join has not
            // happened yet; doing it here keeps the wait below from timing out.
            if (armed)
            {
                Join(entering);
            }

            Assert.True(joined.Wait(Wait.LIMIT));
            Assert.True(freeWhileEntering, "a peer entering the room was counted twice");

            // Two in the room and one on its way leave one place of four.
            Assert.True(room.IsFreeForMatchmaking());
            room.ReservePlace(new RecordingPeer { PeerId = 10 });
            Assert.False(room.IsFreeForMatchmaking());
        }
        finally
        {
            room.Terminate();
            Wait.Until(() => Quenk.Threading.PoolFiber.CountLive(nameof(RoomContext)) == 0, "the room's fiber to end");
        }

        // As the matchmaker joins a peer it reserved a place for.
        void Join(RecordingPeer peer) =>
            Assert.True(room.Join(peer, () =>
            {
                // The place is released before the semaphore is signalled, so a test that has
                // passed its wait sees the reservation gone.
                room.ReleasePlace(peer);
                joined.Release();
            }, null));
    }

    [Fact]
    public void Rooms_take_the_lowest_free_id_keep_their_own_config_copy_and_removal_ends_them()
    {
        GameplayConfig.LoadStartupConfigs();
        Assert.True(Orvane.Config.MapTool.MapConfigStorage.Instance.InitConfigsFromFile());
        // Kept so that the configuration found here can be rebuilt in the finally block.
        RoomBasicConfig? earlier = RoomBasicConfig.Instance;
        var basic = new RoomBasicConfig();
        // DeadMatchMassive is left without a configuration, so the last CreateRoom call returns
        // null and writes the log line expected below.
        basic.AddConfig(new Dictionary<string, string> { ["max_players_amount"] = "4", ["max_bots_amount"] = "3", ["max_wait_time"] = "6000" }, GameRoundType.DeadMatchSmall);
        using LogCapture log = LogCapture.Begin().Expect("CreateRoom: no room config for DeadMatchMassive");
        var clock = new ManualClock();
        var storage = new ContextStorage();
        var lobby = new LobbyContext(storage);
        var matchmaker = new Matchmaker(clock.Timers);
        try
        {
            // The map argument runs 0, 1, 0, 1. Room 3 then has map 1 while the shared
            // configuration still says 0, which shows that a room does not write its map into the
            // shared object.
            List<RoomContext> rooms = Enumerable.Range(0, 4).Select(i => matchmaker.CreateRoom(lobby, GameRoundType.DeadMatchSmall, 2, i % 2, false)!).ToList();
            Assert.Equal(new[] { 0, 1, 2, 3 }, rooms.Select(r => r.Id));
            Assert.Equal(1, rooms[3].RoomConfig.MapId);
            Assert.Equal(0, basic.Configs[GameRoundType.DeadMatchSmall].MapId);
            Assert.Equal(2, rooms[1].Identity.LeagueId);
            Assert.All(rooms, r => Assert.True(r.IsFree() && r.IsHavePlaceForBots()));

            IRoomContext? removed = rooms[2];
            // A successful removal sets the passed variable to null. Ids 0, 1 and 3 remain, so 2
            // is the lowest free one and the next room gets it.
            matchmaker.RemoveRoom(ref removed);
            Assert.Null(removed);
            Assert.Equal(2, matchmaker.GetFreeRoomId());
            Assert.Equal(2, matchmaker.CreateRoom(lobby, GameRoundType.DeadMatchSmall, 0, 0, false)!.Id);

            IRoomContext? first = rooms[0];
            matchmaker.RemoveRoom(ref first);
            // The list still holds the room that was just removed. Removing it a second time finds
            // nothing to remove, leaves the variable set and keeps id 0 free.
            IRoomContext? again = rooms[0];
            matchmaker.RemoveRoom(ref again);
            Assert.NotNull(again);
            Assert.Equal(0, matchmaker.GetFreeRoomId());
            Assert.Null(matchmaker.CreateRoom(lobby, GameRoundType.DeadMatchMassive, 0, 0, false));
        }
        finally
        {
            matchmaker.Shutdown();
            Wait.Until(() => Quenk.Threading.PoolFiber.CountLive(nameof(RoomContext)) == 0, "every room's fiber to end");
            // Reset even when there was no earlier configuration, so the one made by this test
            // does not reach later tests.
            RoomBasicConfig.ResetInstance();
            if (earlier != null)
            {
                foreach ((GameRoundType type, RoomConfig config) in earlier.Configs)
                {
                    // The first pass creates the instance and later passes add to it, which relies
                    // on the constructor publishing the new object as Instance.
                    var restored = RoomBasicConfig.Instance ?? new RoomBasicConfig();
                    // AddConfig takes its values as text, so the numbers are written back in the
                    // invariant culture.
                    restored.AddConfig(new Dictionary<string, string>
                    {
                        ["max_players_amount"] = config.MaxPlayersAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        ["max_bots_amount"] = config.MaxBotsAmount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        ["max_wait_time"] = config.MaxWaitOtherPlayerTime.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    }, type);
                }
            }
        }
    }
}
