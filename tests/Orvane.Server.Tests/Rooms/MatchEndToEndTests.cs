/*
 * Runs the server as a separate process on a fresh test database and plays against it over UDP.
 * Time is real here, so ShortMatchContent first writes a copy of the content with small rooms and
 * short stages, and each test starts its own server on such a copy. RoomPlayers logs the clients
 * in, and its waits pump them until the expected event arrives. Balances are checked by working
 * out what the rules should leave from the balance at login.
 */
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Gameplay;
using Orvane.Network.Room.Spectator;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;

namespace Orvane.Server.Tests.Rooms;

/// <summary>Whole matches on the real server program with the real database, played by real clients.</summary>
public sealed class MatchEndToEndTests : IClassFixture<MatchEndToEndTests.Fixture>
{
    private readonly Fixture _fixture;

    public MatchEndToEndTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void Two_players_find_a_room_play_a_round_watched_by_a_spectator_and_return_with_the_balance_the_rules_give()
    {
        // Disposal runs in reverse order: the clients go first, then the server, and the content
        // folder last, since the server was started on it.
        using var content = ShortMatchContent();
        using var server = new ServerProcess(_fixture.Database.Settings, content.Root);
        using var players = new RoomPlayers(server.UdpPort, _fixture.Database);
        string suffix = _fixture.Suffix();
        (GameClient first, long firstSoft) = players.Join("ma" + suffix);
        (GameClient second, long secondSoft) = players.Join("mb" + suffix);
        (GameClient watcher, _) = players.Join("mc" + suffix);
        // The bet that FindRoom asks for by default; the balances at the end are worked out from
        // its cost.
        Bet bet = LeagueAndBets.GetBet(0, BetTypes.Min)!;

        // Requests of one pass that find no room get a room each: the second player asks once the first has one.
        first.Send(RoomPlayers.FindRoom());
        PlayerRoomFoundEvent firstFound = players.WaitFor<PlayerRoomFoundEvent>(first);
        second.Send(RoomPlayers.FindRoom());
        PlayerRoomFoundEvent secondFound = players.WaitFor<PlayerRoomFoundEvent>(second);
        Assert.Equal((byte)PlayerRoomFoundEvent.ResultVariants.Found, firstFound.Result.Value);
        Assert.Equal(firstFound.RoomId.Value, secondFound.RoomId.Value);
        Assert.False(string.IsNullOrEmpty(firstFound.SceneName.Value));

        players.EnterMatch(first);
        players.EnterMatch(second);
        // Lets through only a visible countdown with time left. Sync and hidden counters are
        // passed over, so the sides compared below come from the round's real start.
        static bool Starting(RoundStartCounterEvent e) => !e.IsSyncEvent.Value && !e.IsHide.Value && e.Time.Value > 0;
        RoundStartCounterEvent firstCounter = players.WaitFor<RoundStartCounterEvent>(first, Starting);
        RoundStartCounterEvent secondCounter = players.WaitFor<RoundStartCounterEvent>(second, Starting);
        players.WaitFor<NextStageEvent>(second);

        // The room composes the counter for each receiver in turn: each is told its own side.
        Assert.NotEqual(firstCounter.IsMyCharacterOnRightSide.Value, secondCounter.IsMyCharacterOnRightSide.Value);

        // The spectator comes in only after a stage has been announced, so it joins a running
        // match and must still be sent snapshots and a counter.
        var spectate = new PlayerAsksSpectateRequest();
        spectate.RoomId.Value = firstFound.RoomId.Value;
        watcher.Send(spectate);
        SpectatorAsksCallbackEvent watching = players.WaitFor<SpectatorAsksCallbackEvent>(watcher);
        Assert.True(watching.RoomExists.Value);
        players.WaitFor<WorldInfoEvent>(watcher);
        watcher.Send(new WorldSyncRequest());
        players.WaitFor<SpectatorJoinedEvent>(first);
        RoundStartCounterEvent watcherCounter = players.WaitFor<RoundStartCounterEvent>(watcher);
        Assert.False(watcherCounter.IsMyCharacterOnRightSide.Value);

        // Both players send input against each other's direction, pumping after each pair; the
        // first sets the flag on every fifth input, at 0, 5, 10 and 15.
        for (int i = 0; i < 20; i++)
        {
            first.Send(RoomPlayers.Input(1, i % 5 == 0));
            second.Send(RoomPlayers.Input(-1));
            players.PumpAll();
        }

        RoundOverEvent firstOver = players.WaitFor<RoundOverEvent>(first);
        RoundOverEvent secondOver = players.WaitFor<RoundOverEvent>(second);
        Assert.Equal((byte)RoundOverEvent.Type.Spectator, players.WaitFor<RoundOverEvent>(watcher).RoundOverType.Value);

        // The room refills one event for each receiver of a round's end and of a team choice: each is told its own.
        Assert.Equal("ma" + suffix, firstOver.UserName.Value);
        Assert.Equal("mb" + suffix, secondOver.UserName.Value);
        foreach ((GameClient client, string name) in new[] { (first, "ma" + suffix), (second, "mb" + suffix) })
        {
            List<PlayerSelectTeamEvent> teams = client.Events.OfType<PlayerSelectTeamEvent>().ToList();
            Assert.NotEmpty(teams);
            Assert.All(teams, e => Assert.Equal(name, e.UserName.Value));
        }
        int snapshots = first.Events.OfType<WorldInfoEvent>().Count();
        Assert.True(snapshots > 30, "snapshots: " + snapshots);
        List<long> stamps = first.Events.OfType<WorldInfoEvent>().Select(e => e.Timestamp.Value).ToList();
        // Comparing with a sorted copy proves that the stamps never go back: 10, 10, 43 passes,
        // 10, 43, 20 fails.
        Assert.Equal(stamps.OrderBy(t => t), stamps);

        foreach ((GameClient client, RoundOverEvent over, long before) in new[] { (first, firstOver, firstSoft), (second, secondOver, secondSoft) })
        {
            var leave = new PlayerLeaveRequest();
            leave.SceneNameForLoad.Value = "Menu";
            client.Send(leave);
            Assert.Equal("Menu", players.WaitFor<PlayerLeaveApproveEvent>(client).SceneNameForLoad.Value);
            // The reward each client was told must match its books, whether it won, lost or drew:
            // from 1,000, with a cost of 10 and a reward of 20, it must settle at 1,010.
            Assert.Equal(before - bet.Cost + over.RecievedReward.Value, players.SettledSoft(client, before - bet.Cost + over.RecievedReward.Value));
        }

        // The last human left: the room is gone and its spectator was let go.
        Wait.Until(() => !watcher.IsConnected, "the spectator to be disconnected", players.PumpAll);
    }

    /// <summary>
    /// Each row changes one value of the request 1, 0, 0, 0, so the refusal can only come from that
    /// value: the room type, the map, the character or the league. League 6 gets as far as the
    /// price and is too dear for a new player at the largest bet, while league 7 is not found at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, (byte)PlayerRoomFoundEvent.ResultVariants.NotFound)]
    [InlineData(3, 0, 0, 0, (byte)PlayerRoomFoundEvent.ResultVariants.NotFound)]
    [InlineData(1, 0, 200, 0, (byte)PlayerRoomFoundEvent.ResultVariants.CharacterLocked)]
    [InlineData(1, 0, 0, 7, (byte)PlayerRoomFoundEvent.ResultVariants.NotFound)]
    [InlineData(1, 0, 0, 6, (byte)PlayerRoomFoundEvent.ResultVariants.NotEnoughMoney)]
    [InlineData(1, 999, 0, 0, (byte)PlayerRoomFoundEvent.ResultVariants.NotFound)]
    public void A_request_that_cannot_be_played_is_refused_and_charges_nothing(byte roomType, int mapId, byte characterId, byte leagueId, byte expected)
    {
        using var content = ShortMatchContent();
        using var server = new ServerProcess(_fixture.Database.Settings, content.Root);
        using var players = new RoomPlayers(server.UdpPort, _fixture.Database);
        (GameClient client, long soft) = players.Join("rf" + _fixture.Suffix());
        client.Send(RoomPlayers.FindRoom(roomType, mapId, characterId, leagueId, (byte)BetTypes.Max));
        PlayerRoomFoundEvent answer = players.WaitFor<PlayerRoomFoundEvent>(client);
        Assert.Equal(expected, answer.Result.Value);
        // A refusal must name no room: the id is -1 and the scene is empty, and the balance has to
        // stay what it was at login.
        Assert.Equal(-1, answer.RoomId.Value);
        Assert.Equal(string.Empty, answer.SceneName.Value);
        Assert.Equal(soft, players.SettledSoft(client, soft));
    }

    /// <summary>The shipped content with two-player rooms without bots and a round of two short stages.</summary>
    internal static TempContent ShortMatchContent()
    {
        // The edits go to a copy, so the shipped files stay as they are. The caller owns the copy
        // and disposes it.
        TempContent content = TempContent.CopyOfReal();
        string server = File.ReadAllText(Path.Combine(content.Root, "server.xml"));
        // Replace leaves the text unchanged when it finds no match, so these strings must be
        // exactly what the shipped files hold. If a shipped value changes, change it here as well,
        // or the tests run with the full-size rooms and stages.
        server = server.Replace("<max_players_amount>4</max_players_amount>", "<max_players_amount>2</max_players_amount>")
            .Replace("<max_bots_amount>3</max_bots_amount>", "<max_bots_amount>0</max_bots_amount>");
        content.Write("server.xml", server);
        string world = File.ReadAllText(Path.Combine(content.Root, "Configs", "gameworld.xml"));
        // Stage time falls from 3 x 60 s to 2 x 1.5 s, so a round takes seconds. Two stages are
        // kept so that the change from one to the next is still played.
        content.Write("Configs/gameworld.xml", world.Replace("<stage_time>60000</stage_time>", "<stage_time>1500</stage_time>").Replace("<stage_count>3</stage_count>", "<stage_count>2</stage_count>"));
        return content;
    }

    public sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Raised atomically by Suffix, so each call gets a number of its own: the first gives Run
        /// followed by 1, the next Run followed by 2.
        /// </summary>
        private int _next;

        public TestDatabase Database { get; } = TestDatabase.Create("rooms");

        /// <summary>
        /// Five characters of a new GUID, which keep the names short and different from one run to
        /// the next.
        /// </summary>
        private string Run { get; } = Guid.NewGuid().ToString("N")[..5];

        /// <summary>A nickname suffix no other test of the run uses.</summary>
        public string Suffix() => Run + Interlocked.Increment(ref _next);

        public void Dispose() => Database.Dispose();
    }
}
