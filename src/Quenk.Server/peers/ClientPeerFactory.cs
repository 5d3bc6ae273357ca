using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Quenk.Server;

/// <summary>Makes a peer for every accepted connection, with a start context taken in turn from the given ones.</summary>
public sealed class ClientPeerFactory : INetworkPeerFactory
{
    private readonly IContext[] _startContexts;
    private readonly ExchangeType _exchangeType;
    private readonly IEncryptor? _encryptor;
    private int _nextStartContext = -1;

    /// <param name="operationFactory">The one factory of all peers, with the application's messages registered.</param>
    public ClientPeerFactory(IContext[] startContexts, ExchangeType exchangeType, IEncryptor? encryptor, NetworkOperationFactory operationFactory)
    {
        if (startContexts == null || startContexts.Length == 0)
        {
            throw new ArgumentException("at least one start context is needed", nameof(startContexts));
        }

        if (exchangeType != ExchangeType.Binary)
        {
            throw new NotSupportedException("the server speaks the binary exchange only");
        }

        _startContexts = startContexts;
        _exchangeType = exchangeType;
        _encryptor = encryptor;
        OperationFactory = operationFactory;
    }

    public NetworkOperationFactory OperationFactory { get; }

    /// <summary>What each new peer may ask of the server; set before the engine starts.</summary>
    public PeerLimits Limits { get; set; } = PeerLimits.Default;

    // The repeated lines of this server's peers, throttled together.
    private readonly PeerLines _lines = new();

    public IClientPeer CreatePeer(ConnectionProtocol protocol, object peerData)
    {
        if (protocol is not (ConnectionProtocol.Udp or ConnectionProtocol.Tcp))
        {
            throw new NotSupportedException("Connection protocol " + protocol + " is not supported");
        }

        if (peerData is not INetworkTransportPeer transport || transport.Protocol != protocol)
        {
            throw new ArgumentException("peer data is not a " + protocol + " transport peer", nameof(peerData));
        }

        uint turn = (uint)Interlocked.Increment(ref _nextStartContext);
        IContext start = _startContexts[turn % (uint)_startContexts.Length];
        return new ClientPeer(transport, start, OperationFactory, _exchangeType, _encryptor, Limits, _lines);
    }
}
