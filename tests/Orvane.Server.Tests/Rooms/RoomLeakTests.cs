using System.Runtime.CompilerServices;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Network.Room;
using Orvane.Network.Room.Character;
using Orvane.Network.Room.Gameplay;
using Orvane.Server.Matchmaking;
using Orvane.Server.Room;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Quenk;
using Quenk.Network.GameServer;
using Quenk.Threading;

namespace Orvane.Server.Tests.Rooms;

/// <summary>
/// Two hundred whole matches of every kind on the manual clock (players who play to the end, leave mid-round, leave
/// or drop while waiting, rooms filled by bots or by four humans, spectators who leave or are dropped with their
/// room): afterwards no room, fiber, timer, actor, peer or world of them is left, and the heap has not grown with them.
/// </summary>
public sealed class RoomLeakTests : IClassFixture<RoomLeakTests.Fixture>
{
    private const int MATCHES = 200;

    // Matches played before the heap is first measured: pools, caches and the JIT have settled by then.
    private const int WARM_UP = 40;

    // A room of four; the fourth account spectates in the matches that have one.
    private const int ACCOUNTS = 4;

    // What the heap may grow by over the matches after the warm-up. A world left behind weighs hundreds of kilobytes
    // (about 450 KB: its physics bodies, map objects, bots and snapshot buffers), so a dozen of them pass this; the
    // heap of a run that keeps nothing wanders by a megabyte or two (600 matches stayed within 13.1-14.8 MB).
    private const long HEAP_GROWTH_BOUND_BYTES = 6 * 1024 * 1024;

    // Threads that seal datagrams at once: the peer and write pools, the lobby's and the rooms' fibers.
    private const int MAX_CIPHERS = 40;

    private readonly Fixture _fixture;
    private readonly ITestOutputHelper _output;

    public RoomLeakTests(Fixture fixture, ITestOutputHelper output)
    {
        _fixture = fixture;
        _output = output;
    }

    private enum Kind
    {
        PairAgainstBotsToTheEnd,
        FourHumansToTheEnd,
        AloneLeavesMidRound,
        AloneDropsMidRound,
        OneOfAPairLeavesTheOtherPlaysOn,
        SpectatorLeavesThenPlayerLeaves,
        SpectatorDroppedWithTheRoom,
        AloneLeavesWhileWaiting,
        PairDropsWhileWaiting,
        AloneAgainstBotsToTheEnd,
    }

    [Fact]
    public void Two_hundred_matches_of_every_kind_leave_no_room_fiber_timer_actor_peer_or_world_behind()
    {
        using TempContent content = ShortWaitContent();
        var worlds = new List<WeakReference>();
        long warmHeap = 0;
        using (var rooms = new ManualClockRooms(_fixture.Database, "lk", _fixture.Run, 0, content.Root))
        using (new ShortRounds())
        {
            var run = new Run(rooms, _fixture.Database, "lk" + _fixture.Run);
            for (int match = 0; match < MATCHES; match++)
            {
                Kind kind = (Kind)(match % Enum.GetValues<Kind>().Length);
                run.Play(kind, worlds);
                run.WaitUntilNoRoom(kind + " of match " + match);
                if (match == WARM_UP - 1)
                {
                    warmHeap = Heap();
                }
            }

            long endHeap = Heap();
            _output.WriteLine("heap after {0} matches: {1:N0} bytes; after {2}: {3:N0} bytes", WARM_UP, warmHeap, MATCHES, endHeap);

            Matchmaker matchmaker = rooms.Matchmaker;
            Quenk.Server.Context.ContextStorage storage = rooms.Server.Application.ContextStorage!;
            Assert.Equal((0, 0, false), (matchmaker.RoomsCount, matchmaker.QueuedCount, matchmaker.IsChecking));
            Assert.Empty(storage.GetContextList<RoomContext>());
            Assert.Equal(0, ManualClockRooms.RoomFibers());
            Assert.Equal(0, TimerActionPool.CountOn(nameof(RoomContext)));
            Assert.Equal(0, rooms.Clock.Timers.Count);

            // Every account is back in the lobby on one connection: one actor and one peer each, nothing of the
            // connections that dropped.
            Wait.Until(() => ActorStorage.Instance.Count == ACCOUNTS, "the actors of dropped connections to go (" + ActorStorage.Instance.Count + ")", rooms.Still);
            Wait.Until(() => rooms.Server.Application.Engine!.ConnectionsCount == ACCOUNTS, "the peers of dropped connections to go", rooms.Still);
            Assert.Equal(ACCOUNTS, storage.GetOnline().Total);
            Wait.Until(() => ActorParts.TournamentScores.WritingCount == 0, "the tournament scores to be written", rooms.Still);

            // The server's datagram ciphers: as many as ever sealed at once, not one left behind by every room's thread.
            int ciphers = ((Quenk.Encryption.AES)rooms.Server.Application.Encryptor!).TransformsMade;
            _output.WriteLine("datagram ciphers made: {0}", ciphers);
            Assert.InRange(ciphers, 1, MAX_CIPHERS);

            Assert.Equal(MATCHES, worlds.Count);
            Assert.InRange(endHeap - warmHeap, long.MinValue, HEAP_GROWTH_BOUND_BYTES);
            AssertPooledEngineWorldsEmpty();
        }

        Heap();
        Assert.Equal(0, worlds.Count(w => w.IsAlive));
    }

    /// <summary>
    /// The rooms gave their engine worlds back after every kind of ending, emptied (the next room builds into one):
    /// no body, joint, contact or broad-phase proxy left, and no contact handler of a room that ended. Their
    /// characters' and balls' bodies wait beside them, out of every world, untagged and bare, so the matches found
    /// unreachable afterwards are unreachable through them too.
    /// </summary>
    private static void AssertPooledEngineWorldsEmpty()
    {
        KeptBody[] kept = EngineWorldPool.Shared.KeptDynamicBodies();
        Assert.NotEmpty(kept);
        Assert.All(kept, k => Assert.True(k.Body.World == null && k.Body.Tag == null && k.Body.FixtureList.Count == 0 && k.Body.ContactList == null,
            "a kept body is in a world, tagged or not bare"));
        Assert.All(kept, k => Assert.All(k.Fixtures, f => Assert.True(f.Body == null && f.Tag == null && f.ProxyCount == 0, "a kept fixture is on a body or tagged")));

        var pooled = new List<nkast.Aether.Physics2D.Dynamics.World>();
        while (EngineWorldPool.Shared.Count > 0)
        {
            pooled.Add(EngineWorldPool.Shared.Take());
        }

        try
        {
            Assert.NotEmpty(pooled);
            Assert.All(pooled, w => Assert.Equal((0, 0, 0, 0), (w.BodyList.Count, w.JointList.Count, w.ContactCount, w.ProxyCount)));
            Assert.All(pooled, w => Assert.Null(w.ContactManager.BeginContact));
        }
        finally
        {
            foreach (nkast.Aether.Physics2D.Dynamics.World world in pooled)
            {
                EngineWorldPool.Shared.Give(world);
            }
        }
    }

    /// <summary>The shipped content, but a player left alone waits 600 ms for others before bots fill the room.</summary>
    private static TempContent ShortWaitContent()
    {
        TempContent content = TempContent.CopyOfReal();
        string server = File.ReadAllText(Path.Combine(content.Root, "server.xml"));
        content.Write("server.xml", server.Replace("<max_wait_time>6000</max_wait_time>", "<max_wait_time>600</max_wait_time>"));
        return content;
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(true);
    }

    /// <summary>
    /// Rounds of two 2-second stages while it lives. The gameplay configs are read once per process, by the first
    /// server started, so the world config in the registry is changed here and set back afterwards.
    /// </summary>
    private sealed class ShortRounds : IDisposable
    {
        private readonly GameWorldConfig _config = (GameWorldConfig)GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld)!;
        private readonly Dictionary<string, string> _shipped;

        public ShortRounds()
        {
            _shipped = Params(_config.StageTime, _config.StageCount);
            _config.LoadParams(Params(2000, 2));
        }

        public void Dispose() => _config.LoadParams(_shipped);

        private static Dictionary<string, string> Params(int stageTimeMs, int stageCount) => new()
        {
            ["stage_time"] = stageTimeMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["stage_count"] = stageCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The accounts and the steps of each kind of match they play.</summary>
    private sealed class Run
    {
        private readonly ManualClockRooms _rooms;
        private readonly TestDatabase _database;
        private readonly RoomPlayers _players;
        private readonly GameClient[] _clients = new GameClient[ACCOUNTS];
        private readonly string[] _keys = new string[ACCOUNTS];
        private readonly string[] _names = new string[ACCOUNTS];

        public Run(ManualClockRooms rooms, TestDatabase database, string prefix)
        {
            _rooms = rooms;
            _database = database;
            _players = rooms.Players;
            _players.Step = rooms.Still;
            for (int i = 0; i < ACCOUNTS; i++)
            {
                _names[i] = prefix + "a" + i;
                _clients[i] = Register(_names[i], out _keys[i]);
            }
        }

        public void Play(Kind kind, List<WeakReference> worlds)
        {
            foreach (GameClient client in _clients)
            {
                client.ClearReceived();
            }

            switch (kind)
            {
                case Kind.PairAgainstBotsToTheEnd:
                    Track(worlds, Find(0, 1));
                    Enter(0, 1);
                    PlayToTheEnd(0, 1);
                    Leave(0, 1);
                    break;
                case Kind.FourHumansToTheEnd:
                    Track(worlds, Find(0, 1, 2, 3));
                    Enter(0, 1, 2, 3);
                    PlayToTheEnd(0, 1, 2, 3);
                    Leave(0, 1, 2, 3);
                    break;
                case Kind.AloneAgainstBotsToTheEnd:
                    Track(worlds, Find(2));
                    Enter(2);
                    PlayToTheEnd(2);
                    Leave(2);
                    break;
                case Kind.AloneLeavesMidRound:
                    Track(worlds, Find(1));
                    Enter(1);
                    UntilMidRound(1);
                    Leave(1);
                    break;
                case Kind.AloneDropsMidRound:
                    Track(worlds, Find(2));
                    Enter(2);
                    UntilMidRound(2);
                    Drop(2);
                    break;
                case Kind.OneOfAPairLeavesTheOtherPlaysOn:
                    Track(worlds, Find(0, 3));
                    Enter(0, 3);
                    UntilMidRound(0);
                    Leave(3);
                    PlayToTheEnd(0);
                    Leave(0);
                    break;
                case Kind.SpectatorLeavesThenPlayerLeaves:
                    int watched = Find(1);
                    Track(worlds, watched);
                    Enter(1);
                    UntilMidRound(1);
                    Spectate(3, watched);
                    Leave(3);
                    Leave(1);
                    break;
                case Kind.SpectatorDroppedWithTheRoom:
                    int dropped = Find(0);
                    Track(worlds, dropped);
                    Enter(0);
                    UntilMidRound(0);
                    Spectate(2, dropped);
                    PlayToTheEnd(0);
                    Leave(0);
                    WaitUntilNoRoom("the spectated room");

                    // The room's end disconnects the spectators still in it; the player comes back on a new connection.
                    Wait.Until(() => !_clients[2].IsConnected, "the spectator to be disconnected", _rooms.Ticking);
                    Reconnect(2);
                    break;
                case Kind.AloneLeavesWhileWaiting:
                    Track(worlds, Find(3));
                    Leave(3);
                    break;
                case Kind.PairDropsWhileWaiting:
                    Track(worlds, Find(1, 2));
                    Drop(1);
                    Drop(2);
                    break;
            }
        }

        public void WaitUntilNoRoom(string what)
        {
            _players.Step = _rooms.Ticking;
            Wait.Until(
                () => _rooms.Matchmaker.RoomsCount == 0 && ManualClockRooms.RoomFibers() == 0 && TimerActionPool.CountOn(nameof(RoomContext)) == 0,
                "no room left after " + what,
                _rooms.Ticking);
            _players.Step = _rooms.Still;
        }

        // The world is looked up away from the test's own frames, so nothing here keeps it alive.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Track(List<WeakReference> worlds, int roomId)
        {
            RoomContext room = _rooms.Matchmaker.GetRoomContext(roomId)!;
            worlds.Add(new WeakReference(room.GetGameplayComponent().GameWorld!));
        }

        /// <summary>
        /// The players ask for a room while time stands, so they all get the same one before bots come: the first
        /// alone (two requests of one pass that find no room would get a room each), the others together.
        /// </summary>
        private int Find(params int[] players)
        {
            _players.Step = _rooms.Still;
            int roomId = Found(players[0]);
            foreach (int p in players[1..])
            {
                _clients[p].Send(RoomPlayers.FindRoom());
            }

            foreach (int p in players[1..])
            {
                Assert.Equal(roomId, Found(p));
            }

            return roomId;

            int Found(int p)
            {
                if (p == players[0])
                {
                    _clients[p].Send(RoomPlayers.FindRoom());
                }

                PlayerRoomFoundEvent found = _players.WaitFor<PlayerRoomFoundEvent>(_clients[p]);
                Assert.Equal((byte)PlayerRoomFoundEvent.ResultVariants.Found, found.Result.Value);
                return found.RoomId.Value;
            }
        }

        /// <summary>What each client does on entering the match scene (its character, the world, ready), all of them at once.</summary>
        private void Enter(params int[] players)
        {
            _players.Step = _rooms.Ticking;
            SendAll(players, () => new SetupCharacterInGameRequest());
            WaitAll<SetupCharacterInGameEvent>(players);
            SendAll(players, () => new WorldSyncRequest());
            WaitAll<PlayerJoinedEvent>(players);
            SendAll(players, () => new PlayerReadyToPlay());
        }

        private void PlayToTheEnd(params int[] players)
        {
            _players.Step = _rooms.Ticking;
            WaitAll<RoundOverEvent>(players);
        }

        /// <summary>Until the round runs; then time stands while the next steps are taken.</summary>
        private void UntilMidRound(int player)
        {
            _players.Step = _rooms.Ticking;
            _players.WaitFor<NextStageEvent>(_clients[player]);
            _players.Step = _rooms.Still;
        }

        private void Spectate(int spectator, int roomId)
        {
            _players.Step = _rooms.Still;
            var ask = new PlayerAsksSpectateRequest();
            ask.RoomId.Value = roomId;
            _clients[spectator].Send(ask);
            Assert.True(_players.WaitFor<SpectatorAsksCallbackEvent>(_clients[spectator]).RoomExists.Value);
            _players.Step = _rooms.Ticking;
            _players.WaitFor<WorldInfoEvent>(_clients[spectator]);
            _players.Step = _rooms.Still;
        }

        private void Leave(params int[] players)
        {
            SendAll(players, () =>
            {
                var leave = new PlayerLeaveRequest();
                leave.SceneNameForLoad.Value = "Menu";
                return leave;
            });
            WaitAll<PlayerLeaveApproveEvent>(players);
        }

        private void SendAll(int[] players, Func<INetworkRequest> request)
        {
            foreach (int p in players)
            {
                _clients[p].Send(request());
            }
        }

        private void WaitAll<T>(int[] players)
            where T : class, INetworkEvent
        {
            foreach (int p in players)
            {
                _players.WaitFor<T>(_clients[p]);
            }
        }

        /// <summary>The client dies without a word; the player comes back on a new connection.</summary>
        private void Drop(int player) => Reconnect(player);

        private void Reconnect(int player)
        {
            GameClient old = _clients[player];
            old.Dispose();
            _players.Clients.Remove(old);
            _clients[player] = LogIn(Connected(_names[player]), _names[player], _keys[player]);
        }

        private GameClient Register(string name, out string key)
        {
            GameClient client = Connected(name);
            client.Register(name);
            RegistrationCallback registered = _players.WaitFor<RegistrationCallback>(client);
            Assert.Equal((byte)RegistrationResult.Succes, registered.Result.Value);
            key = registered.SecretKey.Value!;

            // A new player has every character locked until the first gift; these players play character 0.
            _database.Execute(
                "UPDATE PlayerCharacterGrade SET UNLOCKED = TRUE WHERE CHARACTER_ID = 0 AND ID = (SELECT ID FROM Players WHERE SECRET_KEY = @k)",
                new SqlParam("k", PlayerParamExtension.HashAccountKey(key)));
            return LogIn(client, name, key);
        }

        private GameClient LogIn(GameClient client, string name, string key)
        {
            client.Login(key, name);
            Assert.Equal((byte)LoginResult.Succes, _players.WaitFor<LoginCallbackEvent>(client).Result.Value);
            _players.WaitFor<PlayerAskBalanceCallbackEvent>(client, e => e.MoneyType.Value == (byte)MoneyType.Soft);
            return client;
        }

        private GameClient Connected(string name)
        {
            var client = new GameClient();
            _players.Clients.Add(client);
            client.Connect(_rooms.Server.UdpPort);
            client.Authorize(name);
            return client;
        }
    }

    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("roomleak");

        public string Run { get; } = Guid.NewGuid().ToString("N")[..6];

        public void Dispose()
        {
            // server.xml of this class's content stays in the process-wide room configs: the shipped one is read back.
            new Launcher.Launcher().LoadConfigs();
            Database.Dispose();
        }
    }
}
