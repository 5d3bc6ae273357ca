using Quenk.Server.Network.Udp;

namespace Quenk.Server.Network;

/// <summary>
/// Accepts connections over reliable UDP and WebSocket and makes their peers through the factory;
/// both transports feed the same pools.
/// </summary>
public sealed partial class NetworkEngine : IDisposable
{
    private static readonly TimeSpan DRAIN_TIMEOUT = TimeSpan.FromSeconds(1);

    private readonly INetworkPeerFactory _peerFactory;
    private readonly bool _tcp;
    private readonly bool _udp;
    private readonly WebSocketListenerFactory? _webSockets;
    private readonly object _lock = new();
    private ServerThreads? _threads;
    private UdpEngine? _udpEngine;
    private ITransportListener? _webSocketEngine;

    /// <summary>
    /// An engine with the transports asked for; the WebSocket one (<paramref name="tcp"/>) needs
    /// <paramref name="webSockets"/> to make its listener.
    /// </summary>
    public NetworkEngine(INetworkPeerFactory peerFactory, bool tcp, bool udp, WebSocketListenerFactory? webSockets = null)
    {
        if (tcp && webSockets == null)
        {
            throw new ArgumentException("a WebSocket listener needs its factory (WebSocketListener.Create of Quenk.Server.Web)", nameof(webSockets));
        }

        _peerFactory = peerFactory;
        _tcp = tcp;
        _udp = udp;
        _webSockets = webSockets;
    }

    /// <summary>The port the reliable-UDP listener is bound to; 0 before start or without it.</summary>
    public int UdpPort => _udpEngine?.Port ?? 0;

    /// <summary>The port the WebSocket listener is bound to; 0 before start or without it.</summary>
    public int WebSocketPort => _webSocketEngine?.Port ?? 0;

    /// <summary>Connections open on both transports.</summary>
    public int ConnectionsCount => (_udpEngine?.PeersCount ?? 0) + (_webSocketEngine?.PeersCount ?? 0);

    /// <summary>Packets waiting in the reliable-UDP transport's pool for reuse; 0 before start or without it.</summary>
    internal int PooledUdpPackets => _udpEngine?.PooledPackets ?? 0;

    /// <summary>The engine's pools; null before start.</summary>
    public ServerThreads? Threads => _threads;

    /// <summary>Creates the pools and starts the listeners; the defaults apply when no config is given.</summary>
    public void Start(Config? config = null)
    {
        config ??= new Config();
        lock (_lock)
        {
            if (_threads != null)
            {
                throw new InvalidOperationException("NetworkEngine already started");
            }

            _threads = new ServerThreads(config.PeerThreads, config.WriteThreads, config.ReadThreads);
            var addresses = new AddressLimit(config.MaxConnectionsPerAddress);
            try
            {
                if (_tcp)
                {
                    // Both listeners count against one peer limit, and a silent WebSocket peer goes after the same
                    // time-out as a silent reliable-UDP one: each connection holds buffers worth bounding.
                    _webSocketEngine = _webSockets!(_peerFactory, _threads, config.TcpConfig, () => ConnectionsCount,
                        config.UdpConfig.MaxConnections, config.UdpConfig.DisconnectTimeoutInMs, addresses);
                    _webSocketEngine.Start();
                }

                if (_udp)
                {
                    _udpEngine = new UdpEngine(_peerFactory, _threads, config.UdpConfig, () => ConnectionsCount, addresses);
                    _udpEngine.Start();
                }
            }
            catch
            {
                StopLocked();
                throw;
            }
        }
    }

    /// <summary>
    /// Closes both listeners, reports every connection as disconnected, lets the pools finish that work
    /// and ends their threads. The engine can be started again afterwards.
    /// </summary>
    public void Stop()
    {
        lock (_lock)
        {
            StopLocked();
        }
    }

    public void Dispose() => Stop();

    private void StopLocked()
    {
        _udpEngine?.Stop();
        _webSocketEngine?.Stop();
        _threads?.Terminate(DRAIN_TIMEOUT);
        _udpEngine = null;
        _webSocketEngine = null;
        _threads = null;
    }
}
