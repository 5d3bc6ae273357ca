using System.Diagnostics;
using System.Net;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;
using Orvane.Tests.Database;
using Orvane.Tests.Players;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Tests.Faults;

/// <summary>
/// Small versions of the attacks a hostile client can make with the key every client ships with, against the server
/// program: a real player logs in and plays a match while each runs, the server stops cleanly on SIGTERM afterwards,
/// and its log stays small. The full-size runs are bench/Orvane.AttackRun.
/// </summary>
public sealed class AttackTests : IClassFixture<AttackTests.Fixture>
{
    private static readonly TimeSpan STOP_LIMIT = TimeSpan.FromSeconds(30);
    private const long LOG_BOUND_BYTES = 1 << 20;

    private readonly Fixture _fixture;

    public AttackTests(Fixture fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void A_flood_of_database_requests_leaves_logins_and_matches_working_and_the_database_answers_when_it_ends()
    {
        using var content = new MatchContent(stageMs: 2000, roomSize: 2, bots: true);
        using var run = new Run(_fixture, content);
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());

        // Four peers far past any real client (the 14,000 a second between them) and twelve just under the limit.
        var floods = new List<Flood>();
        for (int i = 0; i < 16; i++)
        {
            HostilePeer peer = HostilePeer.Connect(factory, run.Server.UdpPort);
            Assert.True(peer.WaitConnected(TimeSpan.FromSeconds(10)));
            Assert.True(peer.LogIn("atk" + _fixture.Tag + i, TimeSpan.FromSeconds(20)), "attacker " + i + " did not log in");
            floods.Add(new Flood(peer, new[] { new TournamentInfoRequest() }, i < 4 ? 3500 : 180));
        }

        using (new Floods(floods))
        {
            run.PlayerGetsThrough("during the flood");
        }

        Assert.True(floods.Take(4).All(f => f.Peer.WasDisconnected), "the peers far past the limit were not disconnected");

        // The flood is over: a new player's statements (registration, login) are served within seconds.
        var after = Stopwatch.StartNew();
        run.PlayerGetsThrough("after the flood", loginWithin: TimeSpan.FromSeconds(10));
        Assert.True(after.Elapsed < TimeSpan.FromSeconds(60));
        floods.ForEach(f => f.Peer.Dispose());
        run.StopsCleanly();
    }

    [Fact]
    public void A_crowd_of_idle_and_half_open_connections_from_one_address_neither_locks_players_out_nor_stays()
    {
        using var content = new MatchContent(stageMs: 2000, roomSize: 2, bots: true)
            .WithServerKey("auth_timeout_ms", "2000")
            .WithServerKey("max_connections_per_address", "20")
            .WithServerKey("max_unauthorized_peers", "8");
        using var run = new Run(_fixture, content);
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());

        // Reliable-UDP peers that connect with the right key and never authorize (the transport's pings keep them up).
        var idle = Enumerable.Range(0, 40).Select(_ => HostilePeer.Connect(factory, run.Server.UdpPort, IPAddress.Parse("127.0.0.2"))).ToList();

        // WebSocket peers that upgrade and then send a byte now and then, and connections that never send their upgrade.
        var trickling = Enumerable.Range(0, 10).Select(_ => HostileWebSocket.Open(run.Server.WebSocketPort, IPAddress.Parse("127.0.0.3"), upgrade: true)).ToList();
        var silent = new List<HostileWebSocket>();
        for (int i = 0; i < 40; i++)
        {
            try
            {
                silent.Add(HostileWebSocket.Open(run.Server.WebSocketPort, IPAddress.Parse("127.0.0.4"), upgrade: false));
            }
            catch (System.Net.Sockets.SocketException)
            {
            }
        }

        using var trickle = new Timer(_ => trickling.ForEach(w => w.SendFrame(new byte[] { 1 })), null, 0, 500);

        // One address holds at most its share, at most 8 wait to authorize or to send their upgrade at once (the
        // longest waiting go first), and no slot stays taken past the time to authorize. The count is taken once
        // every idle peer has had its answer (taken or refused) and the server has sent the longest waiting away.
        Assert.True(
            Poll.Until(() => idle.All(p => p.IsConnected || p.WasDisconnected) && run.Server.Lines.Any(l => l.Contains("8 peers were waiting to authorize", StringComparison.Ordinal)), TimeSpan.FromSeconds(30)),
            "the idle crowd was not answered: " + idle.Count(p => p.IsConnected) + " connected, " + idle.Count(p => p.WasDisconnected) + " sent away");
        Assert.InRange(idle.Count(p => p.IsConnected), 0, 20);
        run.PlayerGetsThrough("beside the idle crowd");
        Assert.Contains(run.Server.Lines, l => l.Contains("8 peers were waiting to authorize", StringComparison.Ordinal));
        Assert.Contains(run.Server.Lines, l => l.Contains("8 connections were waiting to send their request", StringComparison.Ordinal));
        Poll.Until(() => idle.All(p => !p.IsConnected) && trickling.All(w => w.IsClosed), TimeSpan.FromSeconds(20), () => { });
        Assert.All(idle, p => Assert.False(p.IsConnected));
        Assert.All(trickling, w => Assert.True(w.IsClosed));
        Poll.Until(() => silent.All(w => w.IsClosed), TimeSpan.FromSeconds(20), () => { });
        Assert.All(silent, w => Assert.True(w.IsClosed));
        Assert.Contains(run.Server.Lines, l => l.Contains("did not authorize within 2000 ms", StringComparison.Ordinal));

        idle.ForEach(p => p.Dispose());
        trickling.ForEach(w => w.Dispose());
        silent.ForEach(w => w.Dispose());
        run.StopsCleanly();
    }

    [Fact]
    public void Past_the_limit_of_connections_waiting_to_authorize_the_longest_waiting_go_and_a_real_player_gets_through()
    {
        // The time limit is long here: only the count sends peers away.
        using var content = new MatchContent(stageMs: 2000, roomSize: 2, bots: true)
            .WithServerKey("auth_timeout_ms", "120000")
            .WithServerKey("max_unauthorized_peers", "5");
        using var run = new Run(_fixture, content);
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());

        // One after another: each has its clock answered in the authorization context before the next connects.
        var idle = new List<HostilePeer>();
        for (int i = 0; i < 10; i++)
        {
            HostilePeer peer = HostilePeer.Connect(factory, run.Server.UdpPort);
            Assert.True(peer.WaitConnected(TimeSpan.FromSeconds(10)), "idle peer " + i + " did not connect");
            peer.Send(new TimeSyncRequest());
            Assert.NotNull(peer.WaitFor<TimeSyncResponse>(TimeSpan.FromSeconds(10)));
            idle.Add(peer);
        }

        Assert.True(Poll.Until(() => idle.Take(5).All(p => p.WasDisconnected), TimeSpan.FromSeconds(20)), "the five that waited longest are still connected");
        Assert.All(idle.Skip(5), p => Assert.True(p.IsConnected, "a peer that came later was sent away"));

        // A real player's connection is the newest: the longest waiting idle one makes room, and the player plays.
        run.PlayerGetsThrough("beside five waiting connections");
        Assert.True(Poll.Until(() => idle[5].WasDisconnected, TimeSpan.FromSeconds(20)), "the real player's connection sent no idle one away");
        Assert.All(idle.Skip(6), p => Assert.True(p.IsConnected, "a peer that came later was sent away"));
        idle.ForEach(p => p.Dispose());
        run.StopsCleanly();
    }

    [Fact]
    public void Datagrams_of_thousands_of_requests_and_oversized_fragmented_messages_starve_no_one()
    {
        using var content = new MatchContent(stageMs: 2000, roomSize: 2, bots: true);
        using var run = new Run(_fixture, content);
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());

        // Two authorized peers in the lobby, each sending datagrams of 3,000 clock requests.
        var floods = new List<Flood>();
        for (int i = 0; i < 2; i++)
        {
            HostilePeer peer = HostilePeer.Connect(factory, run.Server.UdpPort);
            Assert.True(peer.WaitConnected(TimeSpan.FromSeconds(10)));
            var auth = new AuthRequest();
            auth.PlatformUid.Value = "starve" + i;
            auth.PlatformType.Value = PlatformType.Standalone;
            auth.BillingType.Value = BillingType.NoBilling;
            peer.Send(auth);
            Assert.NotNull(peer.WaitFor<AuthEvent>(TimeSpan.FromSeconds(10)));
            floods.Add(new Flood(peer, Enumerable.Range(0, 3000).Select(_ => (INetworkRequest)new TimeSyncRequest()).ToArray(), 20, reliable: true));
        }

        // A WebSocket peer sends a message of fragments that add up past the size limit and runs on, leaving it open:
        // the server refuses it as it passes the limit, and once it runs past twice the limit (65,536 bytes: eight
        // fragments of 8 KB, then one byte more) it closes the connection there and then as too big (1009) rather
        // than reading on until the connection's idle time-out.
        using HostileWebSocket fragments = HostileWebSocket.Open(run.Server.WebSocketPort, IPAddress.Loopback, upgrade: true);
        byte[] chunk = new byte[8192];
        bool sent = fragments.SendFrame(chunk, first: true, fin: false);
        for (int i = 0; i < 7 && sent; i++)
        {
            sent = fragments.SendFrame(chunk, first: false, fin: false);
        }

        sent = sent && fragments.SendFrame(new byte[1], first: false, fin: false);
        Assert.True(sent, "the server closed the connection before the message ran past twice the limit");
        Assert.Equal(1009, fragments.ReadCloseStatus(TimeSpan.FromSeconds(30)));

        using (new Floods(floods))
        {
            run.PlayerGetsThrough("beside the datagram flood");
        }

        Assert.All(floods, f => Assert.True(f.Peer.WasDisconnected, "a flooding peer was not disconnected"));
        Assert.Contains(run.Server.Lines, l => l.Contains("Refused a datagram of", StringComparison.Ordinal));
        floods.ForEach(f => f.Peer.Dispose());
        run.StopsCleanly();
    }

    [Fact]
    public void An_authorized_peer_that_never_acknowledges_is_disconnected_once_its_reliable_queue_passes_the_limit()
    {
        // The transport merges the answers waiting for a free place in its window of 64 packets into packets of a whole
        // datagram each, so the window holds some 4,000 clock answers before any wait in its queue: the peer may send
        // far more requests than a server's defaults let it, so the window fills in a second or two.
        using var content = new MatchContent(stageMs: 2000, roomSize: 2, bots: true)
            .WithServerKey("max_queued_reliable_packets", "64")
            .WithServerKey("max_requests_per_second", "20000")
            .WithServerKey("max_requests_per_datagram", "64");
        using var run = new Run(_fixture, content);
        NetworkOperationFactory factory = ProtocolCatalogue.Register(new NetworkOperationFactory());

        // It connects and authorizes as a client does, its transport reading and acknowledging.
        using HostilePeer peer = HostilePeer.Connect(factory, run.Server.UdpPort, manual: true);
        var auth = new AuthRequest();
        auth.PlatformUid.Value = "deaf" + _fixture.Tag;
        auth.PlatformType.Value = PlatformType.Standalone;
        auth.BillingType.Value = BillingType.NoBilling;
        Assert.True(peer.PumpUntil(() => peer.IsConnected, TimeSpan.FromSeconds(10)), "the peer did not connect");
        peer.Send(auth);
        Assert.True(peer.PumpUntil(() => peer.WaitFor<AuthEvent>(TimeSpan.Zero) != null, TimeSpan.FromSeconds(10)), "the peer was not authorized");

        // Then it stops reading: it keeps sending clock requests, 64 to a datagram, each answered reliably, and
        // acknowledges none of the answers. Past 64 packets waiting behind the transport's full window the server
        // disconnects it.
        INetworkRequest[] clocks = Enumerable.Range(0, 64).Select(_ => (INetworkRequest)new TimeSyncRequest()).ToArray();
        const string LINE = "reliable packets waiting for its acknowledgement: disconnected";
        peer.PumpUntil(
            () =>
            {
                peer.Send(clocks, reliable: false);
                return run.Server.Lines.Any(l => l.Contains(LINE, StringComparison.Ordinal));
            },
            TimeSpan.FromSeconds(30),
            sendsOnly: true);

        Assert.True(run.Server.Lines.Any(l => l.Contains("more than 64 " + LINE, StringComparison.Ordinal)),
            "no disconnection for the reliable queue: " + string.Join(Environment.NewLine, run.Server.Lines.TakeLast(15)));
        run.PlayerGetsThrough("after a peer that acknowledged nothing");
        run.StopsCleanly();
    }

    /// <summary>One server program with its own run folder, and the real player's road through it.</summary>
    private sealed class Run : IDisposable
    {
        private readonly Fixture _fixture;
        private readonly string _runFolder = Path.Combine(Path.GetTempPath(), "orvane-attack", Guid.NewGuid().ToString("N"));

        public Run(Fixture fixture, MatchContent content)
        {
            _fixture = fixture;
            Server = new ServerChild(fixture.Database.Settings, content.Root, _runFolder);
        }

        public ServerChild Server { get; }

        /// <summary>A new player logs in and plays one match to its end (registration and all), within the limits.</summary>
        public void PlayerGetsThrough(string when, TimeSpan? loginWithin = null)
        {
            using var crowd = new PlayerCrowd(1, _fixture.Database, Server.UdpPort, matches: 1, reconnect: false, drivers: 1);
            SimulatedPlayer player = crowd.Players[0];
            if (loginWithin is { } limit)
            {
                Assert.True(crowd.WaitUntil(() => player.LoginMs.Count > 0 || player.Current == SimulatedPlayer.Stage.Failed, limit),
                    "no login " + when + " within " + limit + ": " + crowd.Summary());
            }

            Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(90)), when + ": " + crowd.Summary());
            Assert.True(player.Current == SimulatedPlayer.Stage.Done, when + ": " + player.FailReason + " " + player.History);
            Assert.Equal(1, player.MatchesPlayed);
            Assert.True(Server.LogBytes < LOG_BOUND_BYTES, "the log grew to " + Server.LogBytes + " bytes, most of it: "
            + string.Join(" | ", Server.Lines.GroupBy(l => l.Length > 40 ? l[..40] : l).OrderByDescending(g => g.Count()).Take(4).Select(g => g.Count() + "x " + g.Key)));
        }

        public void StopsCleanly()
        {
            Assert.True(Server.Terminate(STOP_LIMIT), "the server did not stop cleanly on SIGTERM: " + string.Join(Environment.NewLine, Server.Lines.TakeLast(20)));
        }

        public void Dispose()
        {
            Server.Dispose();
            try
            {
                Directory.Delete(_runFolder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One peer sending one datagram again and again at a rate.</summary>
    private sealed class Flood
    {
        public Flood(HostilePeer peer, INetworkRequest[] requests, int datagramsPerSecond, bool reliable = false)
        {
            Peer = peer;
            Datagram = peer.Seal(requests);
            PerSecond = datagramsPerSecond;
            Reliable = reliable;
        }

        public HostilePeer Peer { get; }

        public byte[] Datagram { get; }

        public int PerSecond { get; }

        public bool Reliable { get; }
    }

    /// <summary>Runs the floods on threads of their own until disposed.</summary>
    private sealed class Floods : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly List<Thread> _threads;

        public Floods(List<Flood> floods)
        {
            _threads = floods.Select(f => new Thread(() => Run(f)) { IsBackground = true, Name = "flood" }).ToList();
            _threads.ForEach(t => t.Start());
        }

        private void Run(Flood flood)
        {
            var watch = Stopwatch.StartNew();
            long sent = 0;
            while (!_stop.IsCancellationRequested && !flood.Peer.WasDisconnected)
            {
                long due = (long)(watch.Elapsed.TotalSeconds * flood.PerSecond);
                for (; sent < due; sent++)
                {
                    flood.Peer.SendSealed(flood.Datagram, flood.Reliable);
                }

                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _threads.ForEach(t => t.Join());
        }
    }

    public sealed class Fixture : IDisposable
    {
        public TestDatabase Database { get; } = TestDatabase.Create("attack");

        public string Tag { get; } = Guid.NewGuid().ToString("N")[..5];

        public void Dispose() => Database.Dispose();
    }
}
