using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quenk.Network;

namespace Quenk.Server.Network.Udp;

/// <summary>
/// The reliable-UDP listener, driving the transport in its manual mode with two threads of its own: the poll
/// thread reads the socket every check period (1 ms) and takes all datagrams that arrived meanwhile, and the
/// update thread runs the transport's send and resend logic every update period. The transport's own receive
/// thread woke once per datagram, which cost more than the datagram's work (bench/README.md). Disconnections asked
/// from elsewhere are queued for the poll thread.
/// In its manual mode the transport takes no lock of its own where its update drops timed-out connections from
/// its set of peers, which an answered connection request adds to: the update and the poll's answers (and queued
/// disconnections) take turns under one lock. (Run side by side, a flood of connections broke that set: peers that were gone stayed
/// in it, and at last an add threw while it held the transport's lock, after which no datagram was read again.)
/// The poll's reading stays outside that lock: with 1000 players an update sends for hundreds of milliseconds, and
/// a poll waiting for it read nothing meanwhile, so acknowledgements and pings came late, the transport resent
/// more, its updates grew longer still, and a third of the players timed out (bench/README.md). The connection
/// requests are answered together after a poll, under the lock once, when the update is not running.
/// </summary>
internal sealed partial class UdpEngine : INetEventListener
{
    private readonly INetworkPeerFactory _peerFactory;
    private readonly ServerThreads _threads;
    private readonly NetworkEngineConfig _config;
    // Connections to close, asked from any thread and closed on the poll thread (a flood of connections asks
    // hundreds a second: a queue of peers, not of closures).
    private readonly ConcurrentQueue<NetPeer> _disconnecting = new();
    private readonly ConcurrentDictionary<UdpNetworkPeer, byte> _peers = new();
    private readonly object _createLock = new();
    private readonly NetManager _manager;
    private readonly object _transportLock = new();

    // How long answers and queued disconnections may wait for a turn before the poll waits for the update to end.
    private const int ANSWER_WAIT_MS = 50;

    // Since when the poll has had answers or disconnections waiting for its turn (0: none); poll thread only.
    private long _waitingSince;

    // Connection requests of the last polls, answered under the lock: accepted with the address they took, or
    // rejected (no address; a reliable rejection makes a peer of its own in the transport's set). Poll thread only.
    private readonly List<(ConnectionRequest Request, IPAddress? Address)> _answering = new();
    private Thread? _pollThread;
    private Thread? _updateThread;
    private volatile bool _running;
    private readonly Func<int>? _connections;
    private readonly AddressLimit _addresses;
    private readonly ConcurrentDictionary<NetPeer, IPAddress> _counted = new();
    private readonly LogThrottle _fullLine = new();
    private readonly LogThrottle _addressLine = new();
    private readonly LogThrottle _keyLine = new();
    private readonly LogThrottle _oversizedLine = new();
    private readonly LogThrottle _queueFullLine = new();

    /// <summary>
    /// A listener that refuses connections once <paramref name="connections"/> (peers of every listener) reach the
    /// limit, or once the connection's address holds its share of <paramref name="addresses"/>.
    /// </summary>
    public UdpEngine(INetworkPeerFactory peerFactory, ServerThreads threads, NetworkEngineConfig config, Func<int>? connections = null,
        AddressLimit? addresses = null)
    {
        _connections = connections;
        _addresses = addresses ?? new AddressLimit(0);
        _peerFactory = peerFactory;
        _threads = threads;
        _config = config;
        // The multi-channel manager, as the clients run, though the game sends on channel 0 only: the single-channel
        // one keeps a sequenced datagram to resend until it is acknowledged, which the client's sequenced channel
        // never does, so it went out again every resend delay while the connection lived; it also acknowledged every
        // sequenced request.
        _manager = new NetManager(this)
        {
            AutoRecycle = false,
            DisconnectTimeout = config.DisconnectTimeoutInMs,
            UnsyncedEvents = false,
            UnsyncedReceiveEvent = true,

            // The transport's default pool (1000 packets) runs dry with a few hundred peers, and every packet
            // past it is garbage: keep a few per peer.
            PacketPoolSize = config.PacketPoolSize,
        };
    }

    public int Port => _manager.LocalPort;

    public int PeersCount => _peers.Count;

    /// <summary>Packets waiting in the transport's pool for reuse.</summary>
    internal int PooledPackets => _manager.PoolCount;

    public void Start()
    {
        bool started = _config.BindAddress == null
            ? _manager.StartInManualMode(_config.Port)
            : _manager.StartInManualMode(_config.BindAddress, System.Net.IPAddress.IPv6None, _config.Port);
        if (!started)
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        FillPool(Math.Min(_config.FilledPackets, _config.PacketPoolSize));
        _running = true;
        _pollThread = new Thread(PollLoop) { IsBackground = true, Name = "UDPEngine.Poll" };
        _pollThread.Start();
        _updateThread = new Thread(UpdateLoop) { IsBackground = true, Name = "UDPEngine.Update" };
        _updateThread.Start();
        Log.Info("UDPEngine started at port = " + _manager.LocalPort, Log.Type.Server);
    }

    public void Stop()
    {
        _running = false;
        _pollThread?.Join(TimeSpan.FromSeconds(2));
        _updateThread?.Join(TimeSpan.FromSeconds(2));
        _manager.Stop(true);
        foreach (UdpNetworkPeer peer in _peers.Keys)
        {
            peer.RaiseDisconnected();
        }

        _peers.Clear();
        foreach (IPAddress address in _counted.Values)
        {
            _addresses.Release(address);
        }

        _counted.Clear();
        foreach ((ConnectionRequest _, IPAddress? address) in _answering)
        {
            if (address != null)
            {
                _addresses.Release(address);
            }
        }

        _answering.Clear();
    }

    /// <summary>Reliable packets a peer may have queued in the transport before it is disconnected.</summary>
    public int MaxQueuedReliablePackets => _config.MaxQueuedReliablePackets;

    /// <summary>
    /// A peer whose reliable queue passed the limit (it does not acknowledge what it is sent): disconnected, with one
    /// line per interval for all such peers. Its sends keep coming until the disconnection is seen; each asks again.
    /// </summary>
    internal void OnReliableQueueFull(UdpNetworkPeer peer)
    {
        if (Interlocked.Exchange(ref peer.QueueFullReported, 1) != 0)
        {
            return;
        }

        if (_queueFullLine.Pass(out long held))
        {
            Log.Warning("Peer " + peer.RemoteAddress + " has more than " + _config.MaxQueuedReliablePackets
                + " reliable packets waiting for its acknowledgement: disconnected" + LogThrottle.Tail(held), Log.Type.Server);
        }

        peer.Disconnect();
    }

    /// <summary>Disconnects the connection on the poll thread before its next poll.</summary>
    public void PostDisconnect(NetPeer peer) => _disconnecting.Enqueue(peer);

    public void OnConnectionRequest(ConnectionRequest request)
    {
        if (IsFiller(request.RemoteEndPoint))
        {
            AcceptFiller(request);
            return;
        }

        // Connection attempts come at whatever rate a sender likes: their refusals are logged once per interval.
        if ((_connections?.Invoke() ?? _manager.ConnectedPeersCount) >= _config.MaxConnections)
        {
            if (_fullLine.Pass(out long held))
            {
                Log.Warning("Connection from " + request.RemoteEndPoint + " refused: " + _config.MaxConnections + " peers connected"
                    + LogThrottle.Tail(held), Log.Type.Server);
            }

            _answering.Add((request, null));
            return;
        }

        IPAddress address = request.RemoteEndPoint.Address;
        if (!_addresses.TryTake(address))
        {
            if (_addressLine.Pass(out long held))
            {
                Log.Warning("Connection from " + request.RemoteEndPoint + " refused: its address holds " + _addresses.Max + " connections"
                    + LogThrottle.Tail(held), Log.Type.Server);
            }

            _answering.Add((request, null));
            return;
        }

        _answering.Add((request, address));
    }

    // Poll thread, under the transport lock: answers the connection requests, which adds to the transport's peers.
    private void AnswerWaiting()
    {
        foreach ((ConnectionRequest request, IPAddress? address) in _answering)
        {
            if (address == null)
            {
                request.Reject();
                continue;
            }

            NetPeer? accepted = request.AcceptIfKey(_config.ConnectionKey);
            if (accepted == null)
            {
                _addresses.Release(address);
                if (_keyLine.Pass(out long held))
                {
                    Log.Warning("Connection from " + request.RemoteEndPoint + " refused: wrong connection key" + LogThrottle.Tail(held), Log.Type.Server);
                }

                continue;
            }

            _counted[accepted] = address;
        }

        _answering.Clear();
    }

    public void OnPeerConnected(NetPeer peer) => TransportOf(peer, create: true);

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A disconnection the other side asked for brings its datagram: with recycling left to us it goes back to
        // the transport's pool here, or every client that says goodbye takes a packet and an event out of it for
        // good. One without data is recycled by the transport itself, and must not be twice.
        if (!disconnectInfo.AdditionalData.IsNull)
        {
            disconnectInfo.AdditionalData.Recycle();
        }

        if (_counted.TryRemove(peer, out IPAddress? address))
        {
            _addresses.Release(address);
        }

        UdpNetworkPeer? transport = TransportOf(peer, create: false);
        if (transport != null)
        {
            _peers.TryRemove(transport, out _);
            transport.RaiseDisconnected();
        }
    }

    /// <summary>Runs on the poll thread; the first datagram may come before the connection event.</summary>
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            UdpNetworkPeer? transport = TransportOf(peer, create: true);
            if (transport != null && NetworkTransportPeer.IsAcceptedSize(reader.AvailableBytes, transport, _oversizedLine))
            {
                // Decoded before this returns, so the transport's own buffer serves and nothing is copied.
                transport.RaiseReceived(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Error("OnNetworkError " + endPoint + " " + socketError, Log.Type.Server);

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        reader.Recycle();

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }

    /// <summary>
    /// The transport peer of a connection, made (with its server peer) by whichever sees the connection first:
    /// the connect event or the first datagram. None once released.
    /// </summary>
    private UdpNetworkPeer? TransportOf(NetPeer peer, bool create)
    {
        if (peer.Tag is UdpNetworkPeer known)
        {
            return known;
        }

        if (!create || peer.Tag != null)
        {
            return null;
        }

        lock (_createLock)
        {
            if (peer.Tag is UdpNetworkPeer raced)
            {
                return raced;
            }

            if (peer.Tag != null || peer.ConnectionState != ConnectionState.Connected)
            {
                return null;
            }

            if (IsFiller(peer))
            {
                peer.Tag = UdpNetworkPeer.RELEASED;
                return null;
            }

            var transport = new UdpNetworkPeer(peer, this, _threads);
            try
            {
                _peerFactory.CreatePeer(ConnectionProtocol.Udp, transport);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "new UDP peer " + peer);
                peer.Tag = UdpNetworkPeer.RELEASED;
                PostDisconnect(peer);
                return null;
            }

            _peers[transport] = 0;
            peer.Tag = transport;
            transport.RaiseConnected();
            return transport;
        }
    }

    /// <summary>
    /// Answers the waiting connection requests and closes the queued connections once the update is not running; while it is,
    /// the poll goes on reading and tries again after its next read, unless that work has waited ANSWER_WAIT_MS.
    /// </summary>
    private void TakeTurn()
    {
        if (_answering.Count == 0 && _disconnecting.IsEmpty)
        {
            _waitingSince = 0;
            return;
        }

        long now = Stopwatch.GetTimestamp();
        if (_waitingSince == 0)
        {
            _waitingSince = now;
        }

        bool taken = false;
        try
        {
            if (Stopwatch.GetElapsedTime(_waitingSince, now).TotalMilliseconds >= ANSWER_WAIT_MS)
            {
                Monitor.Enter(_transportLock, ref taken);
            }
            else
            {
                Monitor.TryEnter(_transportLock, ref taken);
            }

            if (!taken)
            {
                return;
            }

            _waitingSince = 0;
            AnswerWaiting();
            while (_disconnecting.TryDequeue(out NetPeer? peer))
            {
                peer.Disconnect();
            }
        }
        finally
        {
            if (taken)
            {
                Monitor.Exit(_transportLock);
            }
        }
    }

    private void PollLoop()
    {
        while (_running)
        {
            try
            {
                _manager.PollEvents();
                TakeTurn();
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "UDP poll");
            }

            Thread.Sleep(_config.CheckPeriodInMs);
        }
    }

    /// <summary>Sends what the peers queued and resends what was not acknowledged, every update period.</summary>
    private void UpdateLoop()
    {
        long last = Stopwatch.GetTimestamp();
        while (_running)
        {
            long now = Stopwatch.GetTimestamp();
            try
            {
                lock (_transportLock)
                {
                    _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                }
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "UDP update");
            }

            last = now;
            int spentMs = (int)Stopwatch.GetElapsedTime(now).TotalMilliseconds;
            Thread.Sleep(Math.Max(1, _manager.UpdateTime - spentMs));
        }
    }
}
