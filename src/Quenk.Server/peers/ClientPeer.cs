using System.Diagnostics;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Quenk.Server;

/// <summary>
/// A connected client. Its datagrams are decrypted and decoded on the thread its transport delivers them on
/// (one at a time per connection), so its requests are handed on in arrival order; its sends are encoded,
/// sealed and given to the transport on the sender's thread under the peer's send lock, so they leave in call
/// order. Every hand-off to another thread cost latency and CPU at packet rate; only its disconnection is
/// handled on its peer thread (key = peer id).
/// </summary>
public sealed partial class ClientPeer : IClientPeer, ITransportEvents
{
    /// <summary>Requests a peer between contexts keeps for the context it joins; later ones are dropped.</summary>
    public const int MAX_WAITING_REQUESTS = 256;

    private static int _peerIdCounter;
    private static int _livePeers;

    private readonly INetworkTransportPeer _transport;
    private readonly PeerLines _lines;
    private readonly BaseThreadPool? _peerPool;
    private readonly IEncryptor? _encryptor;
    private readonly object _waitingLock = new();
    private readonly List<INetworkRequest> _waitingRequests = new();
    private bool _droppingWaiting;
    private int _droppedWaiting;
    // Clock readings, not stopwatches: every connection attempt of a flood makes a peer. 0: no operation yet.
    private long _lastOperationAt;
    private readonly long _createdAt = Stopwatch.GetTimestamp();
    private volatile IContext? _context;
    private volatile bool _destroying;
    private int _switchingContext;
    private int _requestsInProgress;
    private int _disposalPending;
    private int _disposed;
    private int _countedDead;

    public ClientPeer(INetworkTransportPeer transport, IContext startContext, INetworkOperationFactory operationFactory,
        ExchangeType exchangeType, IEncryptor? encryptor, PeerLimits? limits = null, PeerLines? lines = null)
    {
        _limits = limits ?? PeerLimits.Default;
        _lines = lines ?? PeerLines.Shared;
        // One counter for both transports: a peer id names one peer of the process, whatever carries it.
        PeerId = Interlocked.Increment(ref _peerIdCounter);
        Interlocked.Increment(ref _livePeers);
        _transport = transport;
        StartContext = startContext;
        NetworkOperationFactory = operationFactory;
        ExchangeType = exchangeType;
        _encryptor = encryptor;
        _peerPool = transport.Threads?.PeerPool;
        // Connections come at whatever rate a sender likes (most of a flood of them never authorize): once a second.
        if (_lines.Created.Pass(out long held))
        {
            Log.Info("ClientPeer created, peerId = " + PeerId + LogThrottle.Tail(held), Log.Type.Server);
        }

        if (_peerPool == null)
        {
            Log.Error("Configurate ClientPeer ThreadPool first");
        }

        transport.SetHandlers(this);
    }

    /// <summary>Peers alive in the process.</summary>
    public static int LivePeers => Volatile.Read(ref _livePeers);

    public int PeerId { get; }

    public object? PeerData { get; set; }

    public IContext StartContext { get; }

    public ConnectionProtocol Protocol => _transport.Protocol;

    public string RemoteAddress => _transport.RemoteAddress;

    public ExchangeType ExchangeType { get; }

    public INetworkOperationFactory NetworkOperationFactory { get; }

    public long LastNetworkOperationTimeElapsed
    {
        get
        {
            long at = Volatile.Read(ref _lastOperationAt);
            return at == 0 ? 0 : (long)Stopwatch.GetElapsedTime(at).TotalMilliseconds;
        }
    }

    public long Lifetime => (long)Stopwatch.GetElapsedTime(_createdAt).TotalMilliseconds;

    public bool Destroying => _destroying;

    /// <summary>Requests that arrived while the peer had no context.</summary>
    public int WaitingRequestsCount
    {
        get
        {
            lock (_waitingLock)
            {
                return _waitingRequests.Count;
            }
        }
    }

    /// <summary>Requests dropped because the peer had no context and its waiting list was full.</summary>
    public int DroppedWaitingRequestsCount
    {
        get
        {
            lock (_waitingLock)
            {
                return _droppedWaiting;
            }
        }
    }

    public IContext? Context
    {
        get => _context;
        set
        {
            // Under the same lock as the receive path's check, so no request slips between the replay and the switch.
            lock (_waitingLock)
            {
                _context = value;
                if (value != null)
                {
                    _droppingWaiting = false;
                    ResetQueuedRequests();
                }

                if (value == null || _waitingRequests.Count == 0)
                {
                    return;
                }

                foreach (INetworkRequest request in _waitingRequests)
                {
                    value.HandleRequest(request, this);
                }

                _waitingRequests.Clear();
            }
        }
    }

    private void NoteOperation() => Volatile.Write(ref _lastOperationAt, Stopwatch.GetTimestamp());

    public bool OnStartSwitchingContext() => Interlocked.CompareExchange(ref _switchingContext, 1, 0) == 0;

    public void OnFinishSwitchingContext() => Volatile.Write(ref _switchingContext, 0);

    public void Disconnect() => _transport.Disconnect();

    /// <summary>
    /// Closes the connection after every send made before this call: sends reach the transport on the sender's
    /// thread under the send lock, so taking that lock waits for one under way on another thread.
    /// </summary>
    public void DisconnectAfterSends()
    {
        lock (_sendLock)
        {
        }

        Disconnect();
    }

    public void OnStartHandleRequest() => Interlocked.Increment(ref _requestsInProgress);

    public void OnEndHandleRequest()
    {
        if (Interlocked.Decrement(ref _requestsInProgress) == 0 && Volatile.Read(ref _disposalPending) != 0)
        {
            CompleteDisposal();
        }
    }

    void ITransportEvents.OnConnected()
    {
        Interlocked.CompareExchange(ref _lastOperationAt, Stopwatch.GetTimestamp(), 0);
        StartContext.Join(this, null, null);
    }

    void ITransportEvents.OnDisconnected()
    {
        _destroying = true;
        if (!QueueOnPeerThread(_handleDisconnection, this))
        {
            HandleDisconnection();
        }
    }

    // Made once: every connection attempt of a flood ends in a disconnection.
    private static readonly Action<object?> _handleDisconnection = static peer => ((ClientPeer)peer!).HandleDisconnection();

    private void HandleDisconnection()
    {
        _context?.OnDisconnect(this);
        if (_lines.Disposed.Pass(out long held))
        {
            Log.Info("ClientPeer peerId = " + PeerId + " Dispose" + LogThrottle.Tail(held), Log.Type.Server);
        }

        if (Interlocked.Exchange(ref _countedDead, 1) == 0)
        {
            Interlocked.Decrement(ref _livePeers);
        }

        Volatile.Write(ref _disposalPending, 1);
        if (Volatile.Read(ref _requestsInProgress) == 0)
        {
            CompleteDisposal();
        }
    }

    private void CompleteDisposal()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        lock (_sendLock)
        {
            _batch?.Reset();
        }

        lock (_waitingLock)
        {
            _waitingRequests.Clear();
        }

        _transport.Release();
        DisposePeerData();
    }

    /// <summary>Runs once, after the last request of the peer was handled, so no handler sees disposed data.</summary>
    private void DisposePeerData()
    {
        if (PeerData is not IPeerData data)
        {
            return;
        }

        try
        {
            data.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error(ex, Log.Type.Server);
        }
    }

    private bool QueueOnPeerThread(Action<object?> operation, object state) =>
        _peerPool != null && _peerPool.AddOperation(PeerId, operation, state);
}
