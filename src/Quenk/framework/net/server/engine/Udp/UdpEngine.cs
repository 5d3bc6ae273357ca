using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Quenk.Server.Network.Udp;

/// <summary>
/// The reliable-UDP listener: one poll thread takes the transport's events and hands them on.
/// Work that must touch the transport from elsewhere (disconnects) is posted to that thread.
/// </summary>
internal sealed class UdpEngine : INetEventListener
{
    private readonly INetworkPeerFactory _peerFactory;
    private readonly ServerThreads _threads;
    private readonly NetworkEngineConfig _config;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly ConcurrentDictionary<UdpNetworkPeer, byte> _peers = new();
    private readonly NetManager _manager;
    private Thread? _pollThread;
    private volatile bool _running;
    private int _sendsSinceFlush;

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

    /// <summary>Counts sends, so the poll thread can ask the transport to put them on the wire without waiting for its own tick.</summary>
    public void OnDataSent() => Interlocked.Increment(ref _sendsSinceFlush);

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

    public void OnPeerConnected(NetPeer peer)
    {
        var transport = new UdpNetworkPeer(peer, this, _threads);
        peer.Tag = transport;
        _peers[transport] = 0;
        try
        {
            _peerFactory.CreatePeer(ConnectionProtocol.Udp, transport);
        }
        catch (Exception ex)
        {
            Log.Error(ex, Log.Type.Server);
            _peers.TryRemove(transport, out _);
            peer.Disconnect();
            return;
        }

        transport.RaiseConnected();
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is UdpNetworkPeer transport)
        {
            _peers.TryRemove(transport, out _);
            transport.RaiseDisconnected();
        }
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            if (peer.Tag is UdpNetworkPeer transport && NetworkTransportPeer.IsAcceptedSize(reader.AvailableBytes, transport.RemoteAddress))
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
                if (Interlocked.Exchange(ref _sendsSinceFlush, 0) > 0)
                {
                    _manager.TriggerUpdate();
                }
            }
            catch (Exception ex)
            {
                Log.Error(ex, Log.Type.Server);
            }

            Thread.Sleep(_config.CheckPeriodInMs);
        }
    }
}
