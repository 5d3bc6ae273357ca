using System.Net;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Client.Network;

/// <summary>Where and how to connect: host, port, transport, exchange type and the datagram cipher (none without a key).</summary>
public readonly struct ConnectionConfig
{
    public ConnectionConfig(string ip, int port, ConnectionProtocol protocol, ExchangeType exchangeType, string? encryptionKey)
    {
        _host = ip;
        Port = port;
        ConnectionProtocol = protocol;
        ExchangeType = exchangeType;
        Encryptor = string.IsNullOrEmpty(encryptionKey) ? null : new AES(encryptionKey);
    }

    private readonly string? _host;

    /// <summary>The server's address or name; empty when not set.</summary>
    public string Host => _host ?? string.Empty;

    public int Port { get; }

    public ConnectionProtocol ConnectionProtocol { get; }

    public ExchangeType ExchangeType { get; }

    /// <summary>Encrypts every datagram as one block; null means datagrams travel in the clear.</summary>
    public IEncryptor? Encryptor { get; }

    /// <summary>
    /// The local IPv4 address the socket sends from; null lets the system choose. A load test gives each simulated
    /// player an address of its own, as a crowd of players has, so the server's per-address limits meet one player each.
    /// </summary>
    public IPAddress? LocalAddress { get; init; }

    /// <summary>
    /// When true the transport starts no threads of its own: each <see cref="NetworkEngine.Update"/> reads the socket,
    /// runs its timers and sends what waits. A load test that runs hundreds of clients in one process sets it, so
    /// their threads do not crowd out the server it measures.
    /// </summary>
    public bool TransportOnUpdate { get; init; }

    /// <summary>"host:port".</summary>
    public string EndPoint => Host + ":" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
