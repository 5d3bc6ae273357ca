using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;
using Quenk.Tests.Client;

namespace Quenk.Tests.Support;

/// <summary>
/// The framework's own server engine on a free UDP port of this machine, with one start context that
/// answers the client test messages. Requests it takes are those its handlers saw, in arrival order.
/// </summary>
internal sealed class RealServerHost : ITestServer
{
    private readonly ClientTestContext _lobby;
    private readonly NetworkEngine _engine;
    private readonly AES _cipher;

    public RealServerHost(NetworkOperationFactory factory, string connectionKey)
    {
        // Server threads keep the log capture that is current when they start. One of the server's own keeps
        // its lines out of the test's capture, so a client test sees only what the client logged.
        ServerLog = LogCapture.Begin();
        try
        {
            _lobby = new ClientTestContext(new ContextStorage());
            _lobby.Init();
            _lobby.Start();
            _cipher = new AES(NetworkSecurity.TransportKey);
            var peers = new ClientPeerFactory(new IContext[] { _lobby }, ExchangeType.Binary, _cipher, factory);
            _engine = new NetworkEngine(peers, tcp: false, udp: true);
            _engine.Start(new NetworkEngine.Config
            {
                PeerThreads = 2,
                WriteThreads = 2,
                ReadThreads = 1,
                UdpConfig = { Port = 0, CheckPeriodInMs = 5, ConnectionKey = connectionKey },
            });
        }
        finally
        {
            ServerLog.Dispose();
        }
    }

    /// <summary>What the server logged.</summary>
    public LogCapture ServerLog { get; }

    public int Port => _engine.UdpPort;

    public int ConnectedPeers => _lobby.PeersAmount;

    public IReadOnlyList<INetworkRequest> Requests => _lobby.Requests;

    public bool HoldRequests
    {
        get => _lobby.HoldRequests;
        set => _lobby.HoldRequests = value;
    }

    public IReadOnlyList<INetworkRequest> HeldRequests => _lobby.HeldRequests;

    public Action<INetworkRequest>? Answering
    {
        get => _lobby.Answering;
        set => _lobby.Answering = value;
    }

    public void ReleaseHeld() => _lobby.ReleaseHeld();

    /// <summary>On the context's fiber, as a context sends: events to all its peers at once, responses peer by peer.</summary>
    public void Send(params INetworkOperation[] operations)
    {
        if (operations.Any(o => o is not (INetworkEvent or INetworkResponse)))
        {
            throw new NotSupportedException("a server sends events and responses only");
        }

        _lobby.Schedule(() =>
        {
            foreach (INetworkOperation operation in operations)
            {
                if (operation is INetworkEvent networkEvent)
                {
                    _lobby.SendToAll(networkEvent);
                }
                else
                {
                    _lobby.ForEachPeer(peer => peer.Send((INetworkResponse)operation));
                }
            }
        });
    }

    public void SendToEachPeer(INetworkEvent networkEvent) => _lobby.Schedule(() => _lobby.ForEachPeer(peer => peer.Send(networkEvent)));

    public void DisconnectAll() => _lobby.ForEachPeer(peer => peer.Disconnect());

    public void Dispose()
    {
        _engine.Stop();
        _lobby.Terminate();
        _cipher.Dispose();
    }
}
