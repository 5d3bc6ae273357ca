using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

/// <summary>
/// A server on free ports with a lobby (the start context) and a room; its log lines are captured. Given a manual
/// clock, the contexts' updates and delayed calls run as that clock is advanced.
/// </summary>
internal sealed class TestServer : IDisposable
{
    /// <summary>Limits far above the bursts the framework's tests send; the tests of the limits pass their own.</summary>
    public static readonly PeerLimits LOOSE_LIMITS = new() { RequestsPerSecond = 100_000, RequestsPerDatagram = 10_000, QueuedRequests = 100_000 };

    /// <param name="webSocketTime">The clock of the WebSocket peers' silence time-out; the system's unless given.</param>
    /// <param name="filledPackets">Packets the reliable-UDP listener puts in its transport's pool at start.</param>
    /// <param name="bindAddress">The reliable-UDP listener's address; every interface unless given.</param>
    public TestServer(int maxConnections = 1000, string? connectionKey = null, ManualClock? clock = null, int disconnectTimeoutMs = 5000,
        PeerLimits? limits = null, int maxConnectionsPerAddress = 0, TimeProvider? webSocketTime = null, int filledPackets = 0,
        System.Net.IPAddress? bindAddress = null)
    {
        Log = LogCapture.Begin();
        Storage = new ContextStorage();
        Lobby = new EchoContext(Storage, "lobby", clock?.Timers);
        Room = new EchoContext(Storage, "room", clock?.Timers);
        Lobby.MoveTarget = Room;
        Room.MoveTarget = Lobby;
        Lobby.Init();
        Room.Init();
        Lobby.Start();
        Room.Start();
        Cipher = new AES(NetworkSecurity.TransportKey);
        Factory = new ClientPeerFactory(new IContext[] { Lobby }, ExchangeType.Binary, Cipher, ServerFactories.Server())
        {
            Limits = limits ?? LOOSE_LIMITS,
        };
        Engine = new NetworkEngine(Factory, tcp: true, udp: true, WebSocketListener.Create);
        Engine.Start(new NetworkEngine.Config
        {
            PeerThreads = 8,
            WriteThreads = 4,
            MaxConnectionsPerAddress = maxConnectionsPerAddress,
            UdpConfig = { Port = 0, CheckPeriodInMs = 5, MaxConnections = maxConnections, ConnectionKey = connectionKey ?? NetworkSecurity.ConnectionKey,
                DisconnectTimeoutInMs = disconnectTimeoutMs, FilledPackets = filledPackets, BindAddress = bindAddress },
            TcpConfig = { Port = 0, Time = webSocketTime ?? TimeProvider.System },
        });
    }

    public LogCapture Log { get; }

    public ContextStorage Storage { get; }

    public EchoContext Lobby { get; }

    public EchoContext Room { get; }

    public AES Cipher { get; }

    public ClientPeerFactory Factory { get; }

    public NetworkEngine Engine { get; }

    public int UdpPort => Engine.UdpPort;

    public int WebSocketPort => Engine.WebSocketPort;

    /// <summary>Connects a client of the given transport and waits until the lobby holds its peer.</summary>
    public TestClient Connect(ConnectionProtocol protocol)
    {
        int before = Lobby.PeersAmount;
        TestClient client = protocol == ConnectionProtocol.Udp ? UdpTestClient.Connect(UdpPort) : WebSocketTestClient.Connect(WebSocketPort);
        Wait.Until(() => Lobby.PeersAmount > before || Room.PeersAmount > 0, "the peer to join the lobby");
        return client;
    }

    /// <summary>The server peer of the lobby that joined last.</summary>
    public ClientPeer NewestLobbyPeer() => (ClientPeer)Lobby.Peers.OrderBy(p => p.PeerId).Last();

    public void Dispose()
    {
        Engine.Stop();
        Lobby.Terminate();
        Room.Terminate();
        Cipher.Dispose();
        Log.Dispose();
    }
}
