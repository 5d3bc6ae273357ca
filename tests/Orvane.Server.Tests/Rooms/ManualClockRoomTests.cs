/*
 * Drives matchmaking and rooms through real clients while the test decides when room time moves.
 * Each test builds a ManualClockRooms, which logs its players in, and then picks what a wait does
 * by assigning players.Step: Still holds the clock while players gather, Ticking runs it on, and
 * PumpAll alone does neither that nor a matchmaking pass. The waits call that step again and again
 * until their condition holds, so a wrong step leaves a wait with nothing to bring it about. Most
 * tests finish by checking what the match left behind, in the matchmaker, the fiber pool or the
 * players' balances.
 */
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Server.Matchmaking;
using Orvane.Server.Room;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Quenk;
using Quenk.Server.Network;
using Quenk.Threading;

namespace Orvane.Server.Tests.Rooms;

/// <summary>Whole matches on the in-process server whose rooms tick on a manual clock, so a round of minutes runs in a blink.</summary>
public sealed class ManualClockRoomTests : IClassFixture<ManualClockRoomTests.Fixture>
{
    /// <summary>
    /// Players logged in for a test unless it asks for more. It has to equal the room size in the
    /// shipped content, which the queue test checks against MaxPlayersAmount.
    /// </summary>
    private const int PLAYERS = 4;

    private readonly Fixture _fixture;

    public ManualClockRoomTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void Rooms_tick_on_schedule_end_with_their_last_player_and_leave_no_room_fiber_or_timer_behind()
    {
        // The same clients play match after match on one server, so anything a room fails to
        // release shows up at the end of its own round of the loop.
        const int MATCHES = 3;
        using var rooms = new ManualClockRooms(_fixture.Database, "mc", _fixture.Run, PLAYERS);
        (InProcessServer server, RoomPlayers players, List<(GameClient Client, long Soft)> joined, ManualClock clock, Matchmaker matchmaker) =
            (rooms.Server, rooms.Players, rooms.Joined, rooms.Clock, rooms.Matchmaker);
        for (int match = 0; match < MATCHES; match++)
        {
            var found = new List<PlayerRoomFoundEvent>();
            players.Step = rooms.Still;
            foreach ((GameClient client, _) in joined)
            {
                // A client's Events still hold those of earlier matches, so the wait must not
                // settle for an old answer. In the second match before is 1: the wait ends only
                // when there are two such events, and takes the last.
                int before = client.Events.OfType<PlayerRoomFoundEvent>().Count();
                client.Send(RoomPlayers.FindRoom());
                found.Add(players.WaitFor<PlayerRoomFoundEvent>(client, e => client.Events.OfType<PlayerRoomFoundEvent>().Count() > before && ReferenceEquals(e, client.Events.OfType<PlayerRoomFoundEvent>().Last())));
            }

            players.Step = rooms.Ticking;
            Assert.All(found, f => Assert.Equal((byte)PlayerRoomFoundEvent.ResultVariants.Found, f.Result.Value));
            Assert.All(found, f => Assert.Equal(found[0].RoomId.Value, f.RoomId.Value));
            RoomContext room = matchmaker.GetRoomContext(found[0].RoomId.Value)!;
            // The clock and the tick counter are read together as baselines, so that ticks the
            // room did before this point are left out of the comparison below.
            long roomStart = clock.ElapsedMilliseconds;
            long ticksAtStart = room.GetGameplayComponent().TicksDone;
            foreach ((GameClient client, _) in joined)
            {
                players.EnterMatch(client);
            }

            // Events add up over the matches: in the third one each client must hold three
            // round-overs, not one.
            int overs = match + 1;
            Wait.Until(() => joined.All(j => j.Client.Events.OfType<RoundOverEvent>().Count() >= overs), "every round over", players.Step, 60_000);

            // Tick n runs at start + n x 33 ms: however the fiber was loaded, none is lost or added.
            long expectedTicks = (clock.ElapsedMilliseconds - roomStart) / GameplayComponentTick;
            // The division drops a started tick: 99,010 ms at 33 ms a tick gives 3,000 expected,
            // and 2,998 to 3,002 pass. The margin of two covers the readings not falling exactly
            // on a tick.
            long ticks = room.GetGameplayComponent().TicksDone - ticksAtStart;
            Assert.InRange(ticks, expectedTicks - 2, expectedTicks + 2);

            foreach ((GameClient client, _) in joined)
            {
                var leave = new PlayerLeaveRequest();
                leave.SceneNameForLoad.Value = "Menu";
                client.Send(leave);
                // Players leave one at a time, each approved before the next asks. The count is
                // cumulative here as well, so an approval from an earlier match can't satisfy it.
                int approvals = match + 1;
                Wait.Until(() => client.Events.OfType<PlayerLeaveApproveEvent>().Count() >= approvals, "leave approved", players.Step);
            }

            // A room's context leaves the storage once its fiber has stopped, on the thread that stopped it: waited for too.
            Wait.Until(
                () => matchmaker.RoomsCount == 0 && RoomFibers() == 0 && TimerActionPool.CountOn(nameof(RoomContext)) == 0
                    && server.Application.ContextStorage!.GetContextList<RoomContext>().Count == 0,
                "the room to be gone",
                players.Step);
        }

        // With no room and no request left, the matchmaker must also have stopped its periodic
        // checking.
        Assert.False(matchmaker.IsChecking);
        Assert.Equal(0, matchmaker.QueuedCount);
    }

    [Fact]
    public void Players_whose_clients_die_mid_match_end_their_room_and_the_stakes_are_settled_in_the_books()
    {
        // Declared outside the using block because the wallets are read only after the server has
        // been disposed; the clients then serve just to look up their nicknames.
        var joined = new List<(GameClient Client, long Soft)>();
        using (var rooms = new ManualClockRooms(_fixture.Database, "mk", _fixture.Run, PLAYERS))
        {
            (RoomPlayers players, Matchmaker matchmaker) = (rooms.Players, rooms.Matchmaker);
            joined.AddRange(rooms.Joined);
            players.Step = rooms.Still;
            foreach ((GameClient client, _) in joined)
            {
                client.Send(RoomPlayers.FindRoom());
                players.WaitFor<PlayerRoomFoundEvent>(client);
            }

            players.Step = rooms.Ticking;

            foreach ((GameClient client, _) in joined)
            {
                players.EnterMatch(client);
            }

            // The clients are dropped only once a stage has been announced, so the match is under
            // way and the stakes are at play.
            players.WaitFor<Orvane.Network.Room.Gameplay.NextStageEvent>(joined[0].Client);
            foreach ((GameClient client, _) in joined)
            {
                // No PlayerLeaveRequest is sent: the room has to end on the loss of its
                // connections alone.
                client.Dispose();
            }

            Wait.Until(() => matchmaker.RoomsCount == 0 && RoomFibers() == 0 && TimerActionPool.CountOn(nameof(RoomContext)) == 0, "the room to be gone", players.Step);
            // The room being gone does not prove that its players' actors are, so they are waited
            // for separately, while the server still runs.
            Wait.Until(() => Orvane.Server.ActorStorage.Instance.Count == 0, "every actor to be gone", players.Step);
        }

        // Each stake was taken once: the first to go lost it, the others were paid as winners when it left.
        foreach ((GameClient client, long soft) in joined)
        {
            // The balance comes straight from the table, not from what a client was last told, so
            // it shows what was really stored.
            object? stored = _fixture.Database.Scalar(
                "SELECT w.VALUE FROM PLAYERS_WALLET w JOIN Players p ON p.ID = w.ID WHERE p.NICKNAME = @n AND w.COIN_TYPE = 1",
                new Orvane.General.DB.SqlParam("n", NicknameOf(client, joined)));
            long value = Convert.ToInt64(stored, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(value >= 0);
            // With a starting balance of 1,000, only 999, 1,000 and 1,001 pass: a stake taken
            // twice, or a prize paid twice, would have to stay within one coin to go unnoticed.
            Assert.InRange(value, soft - 1, soft + 1);
        }
    }

    [Fact]
    public void A_player_left_waiting_gets_bots_plays_the_round_against_them_and_the_room_ends_when_the_player_leaves()
    {
        using var rooms = new ManualClockRooms(_fixture.Database, "mb", _fixture.Run, PLAYERS);
        (RoomPlayers players, Matchmaker matchmaker) = (rooms.Players, rooms.Matchmaker);
        // Four players are logged in but only this one asks for a room. The step is still Ticking,
        // set by the ManualClockRooms constructor, so the clock runs through the wait that brings
        // the bots.
        GameClient alone = rooms.Joined[0].Client;
        alone.Send(RoomPlayers.FindRoom());
        Assert.Equal((byte)PlayerRoomFoundEvent.ResultVariants.Found, players.WaitFor<PlayerRoomFoundEvent>(alone).Result.Value);
        players.EnterMatch(alone);

        // Sync events and counters already at zero are passed over, so the event checked is a real
        // countdown to the round's start.
        RoundStartCounterEvent counter = players.WaitFor<RoundStartCounterEvent>(alone, e => !e.IsSyncEvent.Value && e.Time.Value > 0, 60_000);
        Assert.True(counter.IsHaveBotInGame.Value);
        RoomContext room = matchmaker.Rooms.Values.Single();
        // The bots fill every place but the player's own: three in a room of four. Single above
        // also fails if a second room was opened.
        Assert.Equal(room.RoomConfig.MaxPlayersAmount - 1, room.BotsCount);
        players.WaitFor<RoundOverEvent>(alone, null, 60_000);

        var leave = new PlayerLeaveRequest();
        leave.SceneNameForLoad.Value = "Menu";
        alone.Send(leave);
        players.WaitFor<PlayerLeaveApproveEvent>(alone);
        Wait.Until(() => matchmaker.RoomsCount == 0 && RoomFibers() == 0, "the room with its bots to be gone", players.Step);
    }

    [Fact]
    public void Players_queued_together_fill_the_room_their_pass_opens_before_it_opens_another()
    {
        // One player more than a room holds, so that a single pass must open exactly two rooms.
        using var rooms = new ManualClockRooms(_fixture.Database, "mq", _fixture.Run, PLAYERS + 1);
        (RoomPlayers players, List<(GameClient Client, long Soft)> joined, Matchmaker matchmaker) = (rooms.Players, rooms.Joined, rooms.Matchmaker);

        // The clock stands and no pass runs until every request waits in the queue: one pass then meets them all.
        players.Step = players.PumpAll;
        foreach ((GameClient client, _) in joined)
        {
            client.Send(RoomPlayers.FindRoom());
        }

        Wait.Until(() => matchmaker.QueuedCount == joined.Count, "every request queued", players.Step);
        // The pass is run by hand, on a full queue. Had the step been Still, early requests could
        // have been handled in passes of their own before the later ones arrived.
        matchmaker.CheckRequestQueue();
        List<PlayerRoomFoundEvent> found = joined.Select(j => players.WaitFor<PlayerRoomFoundEvent>(j.Client)).ToList();
        Assert.All(found, f => Assert.Equal((byte)PlayerRoomFoundEvent.ResultVariants.Found, f.Result.Value));

        // A room of four takes the first four in the queue; only the fifth, with no place left, opens a second.
        List<int> perRoom = found.GroupBy(f => f.RoomId.Value).Select(g => g.Count()).OrderDescending().ToList();
        // Group sizes are sorted from the largest, so the room ids don't matter: five players must
        // split as 4 and 1, and a split of 3 and 2 or a room for each would fail.
        Assert.Equal([PLAYERS, 1], perRoom);
        Assert.All(matchmaker.Rooms.Values, r => Assert.Equal(PLAYERS, r.RoomConfig.MaxPlayersAmount));
        Assert.Equal(2, matchmaker.RoomsCount);
    }

    [Fact]
    public void A_player_sent_into_a_room_whose_last_player_has_just_left_keeps_the_room_and_plays_in_it()
    {
        using var rooms = new ManualClockRooms(_fixture.Database, "me", _fixture.Run, PLAYERS);
        (RoomPlayers players, Matchmaker matchmaker) = (rooms.Players, rooms.Matchmaker);
        GameClient first = rooms.Joined[0].Client;
        GameClient second = rooms.Joined[1].Client;
        players.Step = rooms.Still;
        first.Send(RoomPlayers.FindRoom());
        int roomId = players.WaitFor<PlayerRoomFoundEvent>(first).RoomId.Value;

        // Time stands: the room's end, queued by the leave, waits for its next step while the matchmaker still offers it.
        var leave = new PlayerLeaveRequest();
        leave.SceneNameForLoad.Value = "Menu";
        first.Send(leave);
        players.WaitFor<PlayerLeaveApproveEvent>(first);
        second.Send(RoomPlayers.FindRoom());
        PlayerRoomFoundEvent found = players.WaitFor<PlayerRoomFoundEvent>(second);
        // The same room id shows that the second player was sent into the room the first one left,
        // not into a new one.
        Assert.Equal((roomId, (byte)PlayerRoomFoundEvent.ResultVariants.Found), (found.RoomId.Value, found.Result.Value));

        players.Step = rooms.Ticking;
        players.EnterMatch(second);
        // Counted after entering, so snapshots already received don't help: from 5, the wait needs
        // at least 66. That takes a room that keeps ticking, not one that sends a last few and
        // ends.
        int snapshots = second.Events.OfType<WorldInfoEvent>().Count();
        Wait.Until(() => second.Events.OfType<WorldInfoEvent>().Count() > snapshots + 60, "the room to go on ticking for its new player", players.Step);
        Assert.True(second.IsConnected);
        Assert.NotNull(matchmaker.GetRoomContext(roomId));

        second.Send(leave);
        players.WaitFor<PlayerLeaveApproveEvent>(second);
        Wait.Until(() => matchmaker.RoomsCount == 0 && RoomFibers() == 0, "the room to end with its last player", players.Step);
        Assert.True(second.IsConnected);
    }

    [Fact]
    public void A_player_whose_only_opponent_leaves_before_its_team_is_chosen_is_told_the_win_it_is_paid()
    {
        using var rooms = new ManualClockRooms(_fixture.Database, "mw", _fixture.Run, PLAYERS);
        RoomPlayers players = rooms.Players;
        (GameClient first, _) = rooms.Joined[0];
        (GameClient second, long secondSoft) = rooms.Joined[1];
        // Has to be the bet that FindRoom asks for by default, since the prize and the balance
        // below are worked out from it.
        Orvane.General.MetaGame.Bet bet = Orvane.General.MetaGame.LeagueAndBets.GetBet(0, Orvane.General.MetaGame.BetTypes.Min)!;
        players.Step = rooms.Still;
        first.Send(RoomPlayers.FindRoom());
        players.WaitFor<PlayerRoomFoundEvent>(first);

        // Time stands, so the room takes no step: the second player is in, but its team is chosen only after the next one.
        second.Send(RoomPlayers.FindRoom());
        players.WaitFor<PlayerRoomFoundEvent>(second);
        var leave = new PlayerLeaveRequest();
        leave.SceneNameForLoad.Value = "Menu";
        first.Send(leave);

        // The step is still Still, so the win must be told without the clock moving on.
        RoundOverEvent over = players.WaitFor<RoundOverEvent>(second);
        Assert.True(over.IsLeavedGame.Value);
        Assert.Equal((true, false, bet.Prize), (over.IsInWinnerTeam.Value, over.DrawInRound.Value, (int)over.RecievedReward.Value));
        // The stake went when the player joined and the prize includes it: from 1,000, with a cost
        // of 10 and a prize of 20, the balance told must be 1,010. The wait skips balance messages
        // with other amounts, such as the one after the stake.
        long paid = secondSoft - bet.Cost + bet.Prize;
        players.WaitFor<PlayerAskBalanceCallbackEvent>(second, e => e.MoneyType.Value == (byte)Orvane.General.MetaGame.MoneyType.Soft && e.Balance.Value == paid);
    }

    [Fact]
    public void A_player_back_in_a_waiting_room_it_left_is_settled_for_the_round_it_then_plays()
    {
        using var rooms = new ManualClockRooms(_fixture.Database, "mr", _fixture.Run, PLAYERS);
        (RoomPlayers players, Matchmaker matchmaker) = (rooms.Players, rooms.Matchmaker);
        (GameClient back, long soft) = rooms.Joined[0];
        GameClient waiting = rooms.Joined[1].Client;
        Orvane.General.MetaGame.Bet bet = Orvane.General.MetaGame.LeagueAndBets.GetBet(0, Orvane.General.MetaGame.BetTypes.Max)!;

        // The largest bet of the first league: even a loss pays something back (its compensation), so every outcome shows.
        FindMeRoomRequest find = RoomPlayers.FindRoom(betType: (byte)Orvane.General.MetaGame.BetTypes.Max);
        players.Step = rooms.Still;
        back.Send(find);
        int roomId = players.WaitFor<PlayerRoomFoundEvent>(back).RoomId.Value;
        waiting.Send(find);
        players.WaitFor<PlayerRoomFoundEvent>(waiting);

        // It leaves (the other wins by its leave) and asks again: the room, still waiting, takes it back.
        var leave = new PlayerLeaveRequest();
        leave.SceneNameForLoad.Value = "Menu";
        back.Send(leave);
        players.WaitFor<PlayerLeaveApproveEvent>(back);
        back.Send(find);
        // The client already holds the answer to its first request, so only a second, latest one
        // counts; its room id must be the first room's.
        Assert.Equal(roomId, players.WaitFor<PlayerRoomFoundEvent>(back, e => back.Events.OfType<PlayerRoomFoundEvent>().Count() > 1 && ReferenceEquals(e, back.Events.OfType<PlayerRoomFoundEvent>().Last())).RoomId.Value);

        players.Step = rooms.Ticking;
        players.EnterMatch(back);
        players.EnterMatch(waiting);
        RoundOverEvent over = players.WaitFor<RoundOverEvent>(back, null, 60_000);
        back.Send(leave);
        Wait.Until(() => back.Events.OfType<PlayerLeaveApproveEvent>().Count() == 2, "the second leave approved", players.Step);

        // Two bets taken, and the reward its round-over told it paid.
        Assert.True(over.RecievedReward.Value > 0);
        // The first stake was lost by leaving, the second taken on coming back. From 1,000, with a
        // cost of 100 and a reward of 30, 830 must remain; a player not settled for the second
        // round would miss the 30.
        long expected = soft - 2 * bet.Cost + over.RecievedReward.Value;
        Assert.Equal(expected, players.SettledSoft(back, expected));
    }

    /// <summary>
    /// Rebuilds the name given at login: prefix, place in the join order, run suffix. The third
    /// client is "mk2" plus Run. The prefix must stay the one its test passes to ManualClockRooms,
    /// or the wallet query finds no row.
    /// </summary>
    private string NicknameOf(GameClient client, List<(GameClient Client, long Soft)> joined) => "mk" + joined.FindIndex(j => ReferenceEquals(j.Client, client)) + _fixture.Run;

    private static long GameplayComponentTick => Room.Components.GameplayComponent.UpdateDeltaTimeMs;

    /// <summary>
    /// Fibers are counted by name over the whole process, so one left by an earlier test would hold
    /// up the waits of a later one.
    /// </summary>
    private static int RoomFibers() => ManualClockRooms.RoomFibers();

    /// <summary>
    /// xUnit creates this once for the class, so the tests share one database. Nicknames stay apart
    /// because each test has its own two-letter prefix, with Run added to it.
    /// </summary>
    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("roomclock");

        public string Run { get; } = Guid.NewGuid().ToString("N")[..6];

        public void Dispose() => Database.Dispose();
    }
}
