/*
 * Runs a small game server inside the test process, with settings that choose its verdict, its
 * clock and whether it streams time. The constructor starts the context first, then a UDP engine
 * whose peers pass requests to that context's handlers. Authorization gets an acknowledgement and,
 * if wanted, a separate verdict event; time requests get the local clock plus the skew. Tests read
 * the port and the request counters from outside while the server's threads work.
 */
using Orvane.Network;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Orvane.Client.Tests.Support;

/// <summary>
/// The framework's server engine on a free UDP port of this machine with one context that authorizes
/// devices and answers the clock, standing in for the game server program until it can start in-process.
/// Its clock may run ahead of the client's by <see cref="ClockSkewMs"/>, and it can stream time-sync events.
/// </summary>
internal sealed class TestGameServer : IDisposable
{
    private readonly TestAuthContext _context;
    private readonly NetworkEngine _engine;
    private readonly AES _cipher;
    /// <summary>
    /// Makes a second Dispose do nothing, so a test may stop the server early inside a using.
    /// </summary>
    private bool _disposed;

    /// <param name="sendVerdict">False acknowledges authorization requests but never sends the verdict event.</param>
    public TestGameServer(bool authorize = true, long clockSkewMs = 0, bool streamTimeSync = false, bool sendVerdict = true)
    {
        using LogCapture serverLog = LogCapture.Begin();
        _context = new TestAuthContext(new ContextStorage()) { Authorize = authorize, SendVerdict = sendVerdict, ClockSkewMs = clockSkewMs, StreamTimeSync = streamTimeSync };
        _context.Init();
        _context.Start();
        // Shared by the peers the factory makes, so it must outlive the engine.
        _cipher = new AES(NetworkSecurity.TransportKey);
        // The skewed types take the place of the game's own time messages under the same operation
        // codes.
        var factory = new NetworkOperationFactory()
            .Register<AuthRequest>()
            .Register<AuthResponse>()
            .Register<AuthEvent>()
            .Register<TimeSyncRequest>()
            .Register<SkewedTimeSyncResponse>()
            .Register<SkewedTimeSyncEvent>();
        var peers = new ClientPeerFactory(new IContext[] { _context }, ExchangeType.Binary, _cipher, factory);
        _engine = new NetworkEngine(peers, tcp: false, udp: true);
        _engine.Start(new NetworkEngine.Config
        {
            PeerThreads = 2,
            WriteThreads = 2,
            ReadThreads = 1,
            UdpConfig = { Port = 0, CheckPeriodInMs = 5, ConnectionKey = NetworkSecurity.ConnectionKey },
        });
    }

    /// <summary>
    /// The port actually bound, since the configuration asks for port 0.
    /// </summary>
    public int Port => _engine.UdpPort;

    public long ClockSkewMs => _context.ClockSkewMs;

    public int AuthRequests => _context.AuthRequests;

    public int TimeRequests => _context.TimeRequests;

    public int ConnectedPeers => _context.PeersAmount;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        using LogCapture serverLog = LogCapture.Begin();
        // The engine stops before the context its peers call into, and the cipher those peers use
        // goes last.
        _engine.Stop();
        _context.Terminate();
        _cipher.Dispose();
    }

    /// <summary>
    /// Answers the requests and counts them. Handlers may run on more than one thread, so the
    /// counters change through Interlocked and are read through Volatile.
    /// </summary>
    private sealed class TestAuthContext : BaseContext
    {
        /// <summary>
        /// Incremented before use, so the first authorized user gets id 101 and a name ending in
        /// 101.
        /// </summary>
        private int _userIds = 100;
        private int _authRequests;
        private int _timeRequests;

        public TestAuthContext(ContextStorage storage)
            : base(storage)
        {
        }

        public bool Authorize { get; init; }

        public bool SendVerdict { get; init; }

        public long ClockSkewMs { get; init; }

        public bool StreamTimeSync { get; init; }

        public int AuthRequests => Volatile.Read(ref _authRequests);

        public int TimeRequests => Volatile.Read(ref _timeRequests);

        [RequestHandler(Orvane.Network.Request.OperationCode.Auth)]
        private AuthResponse OnAuth(AuthRequest request, IClientPeer peer)
        {
            // Counts refused and unanswered requests too, so a test can see retries.
            Interlocked.Increment(ref _authRequests);
            var verdict = new AuthEvent();
            // A refusal carries only this value; the user's id and name are set on success alone.
            verdict.Result.Value = Authorize;
            if (Authorize)
            {
                int id = Interlocked.Increment(ref _userIds);
                verdict.UserId.Value = id;
                verdict.UserName.Value = "Gość" + id;
            }

            // After the acknowledgement, as the game server sends its verdict.
            if (SendVerdict)
            {
                Schedule(() => peer.Send(verdict));
            }

            // The identifier is copied back so that the client can match the answer to its
            // request.
            return new AuthResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        }

        [RequestHandler(Orvane.Network.Request.OperationCode.TimeSync)]
        private SkewedTimeSyncResponse OnTimeSync(TimeSyncRequest request, IClientPeer peer)
        {
            Interlocked.Increment(ref _timeRequests);
            var response = new SkewedTimeSyncResponse { TemporaryIdentifier = request.TemporaryIdentifier };
            // With a local time of 1,000,000 and a skew of 5,000 the client is told 1,005,000; a
            // negative skew puts the server behind.
            response.ServerTimestamp.Value = TimeInfo.LocalTimestamp + ClockSkewMs;
            return response;
        }

        /// <summary>
        /// Called repeatedly by the framework, but sends only when streaming was asked for and at
        /// least one peer is connected.
        /// </summary>
        [UpdateHandler(30)]
        private void SendTimeSync()
        {
            if (!StreamTimeSync || PeersAmount == 0)
            {
                return;
            }

            var e = new SkewedTimeSyncEvent();
            e.ServerTimestamp.Value = TimeInfo.LocalTimestamp + ClockSkewMs;
            SendToAll(e);
        }
    }
}

/// <summary>The clock answer with a chosen server time: the same bytes as the game's, whose time is taken at writing.</summary>
internal sealed class SkewedTimeSyncResponse : NetworkResponse<SkewedTimeSyncResponse>
{
    /// <summary>
    /// Filled in by the handler, so the skew is part of the value before the message is written.
    /// </summary>
    public readonly LongParam ServerTimestamp = new();

    public SkewedTimeSyncResponse()
        : base(Orvane.Network.Request.OperationCode.TimeSync)
    {
        AddParam(ServerTimestamp);
        SetReliable(true);
    }
}

/// <summary>The time-sync event with a chosen server time.</summary>
internal sealed class SkewedTimeSyncEvent : NetworkEvent<SkewedTimeSyncEvent>
{
    /// <summary>
    /// Set by the sender for each event, in the same way as in the response.
    /// </summary>
    public readonly LongParam ServerTimestamp = new();

    public SkewedTimeSyncEvent()
        : base(Orvane.Network.Event.OperationCode.TimeSync)
    {
        AddParam(ServerTimestamp);
        // Neither resent nor kept in order: a lost time event is simply followed by a newer one.
        SetReliable(false);
        SetOrdered(false);
    }
}
