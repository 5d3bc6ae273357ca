using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Quenk.Server.Network.Udp;

/// <summary>
/// The reliable-UDP listener. A poll thread takes the transport's connection events every check period;
/// received data is handed on by the transport's receive thread as it arrives, since waiting for the
/// next poll would add up to a whole period to every request. Work that must touch the transport from
/// elsewhere (disconnects) is posted to the poll thread.
/// </summary>
internal sealed class UdpEngine : INetEventListener
{
    private readonly INetworkPeerFactory _peerFactory;
    private readonly ServerThreads _threads;
    private readonly NetworkEngineConfig _config;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly ConcurrentDictionary<UdpNetworkPeer, byte> _peers = new();
    private readonly object _createLock = new();
    private readonly NetManager _manager;
    private Thread? _pollThread;
    private volatile bool _running;

    public UdpEngine(INetworkPeerFactory peerFactory, ServerThreads threads, NetworkEngineConfig config)
    {
        _peerFactory = peerFactory;
        _threads = threads;
        _config = config;
        _manager = new NetManager(this)
        {
            AutoRecycle = false,
            DisconnectTimeout = config.DisconnectTimeoutInMs,
            UnsyncedEvents = false,
            UnsyncedReceiveEvent = true,
        };
    }

    public int Port => _manager.LocalPort;

    public int PeersCount => _peers.Count;

    public void Start()
    {
        if (!_manager.Start(_config.Port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        _running = true;
        _pollThread = new Thread(PollLoop) { IsBackground = true, Name = "UDPEngine.Poll" };
        _pollThread.Start();
        Log.Info("UDPEngine started at port = " + _manager.LocalPort, Log.Type.Server);
    }

    public void Stop()
    {
        _running = false;
        _pollThread?.Join(TimeSpan.FromSeconds(2));
        _manager.Stop(true);
        foreach (UdpNetworkPeer peer in _peers.Keys)
        {
            peer.RaiseDisconnected();
        }

        _peers.Clear();
    }

    /// <summary>Runs the action on the poll thread before its next poll.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    public void OnConnectionRequest(ConnectionRequest request)
    {
        if (_manager.ConnectedPeersCount >= _config.MaxConnections)
        {
            Log.Warning("Connection from " + request.RemoteEndPoint + " refused: " + _config.MaxConnections + " peers connected", Log.Type.Server);
            request.Reject();
            return;
        }

        if (request.AcceptIfKey(_config.ConnectionKey) == null)
        {
            Log.Warning("Connection from " + request.RemoteEndPoint + " refused: wrong connection key", Log.Type.Server);
        }
    }

    public void OnPeerConnected(NetPeer peer) => TransportOf(peer, create: true);

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        UdpNetworkPeer? transport = TransportOf(peer, create: false);
        if (transport != null)
        {
            _peers.TryRemove(transport, out _);
            transport.RaiseDisconnected();
        }
    }

    /// <summary>Runs on the transport's receive thread; it may be the first to see a new connection.</summary>
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            UdpNetworkPeer? transport = TransportOf(peer, create: true);
            if (transport != null && NetworkTransportPeer.IsAcceptedSize(reader.AvailableBytes, transport.RemoteAddress))
            {
                transport.RaiseReceived(reader.GetRemainingBytes());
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
    /// The transport peer of a connection, made (with its server peer) by whichever thread sees the connection
    /// first: the poll thread's connect event or the receive thread's first datagram. None once released.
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

            var transport = new UdpNetworkPeer(peer, this, _threads);
            try
            {
                _peerFactory.CreatePeer(ConnectionProtocol.Udp, transport);
            }
            catch (Exception ex)
            {
                Log.Error(ex, Log.Type.Server);
                peer.Tag = UdpNetworkPeer.RELEASED;
                Post(() => peer.Disconnect());
                return null;
            }

            _peers[transport] = 0;
            peer.Tag = transport;
            transport.RaiseConnected();
            return transport;
        }
    }

    private void PollLoop()
    {
        while (_running)
        {
            try
            {
                while (_posted.TryDequeue(out Action? action))
                {
                    action();
                }

                _manager.PollEvents();
            }
            catch (Exception ex)
            {
                Log.Error(ex, Log.Type.Server);
            }

            Thread.Sleep(_config.CheckPeriodInMs);
        }
    }
}
