/*
 * Measures what the client peer spends on turning one sealed datagram into a call of its event
 * handler. Setup encodes and encrypts a filled BulkEvent once and builds a peer around the same
 * factory. Each benchmark call then hands the peer the same stored bytes, and the handler bumps a
 * counter.
 */
using BenchmarkDotNet.Attributes;
using Quenk.Client.Network;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.Bench;

/// <summary>The client's receive path of one encrypted 200-byte datagram: decrypt, decode, dispatch.</summary>
[MemoryDiagnoser]
public class ClientPeerBenchmarks
{
    private ClientPeer _peer = null!;
    private byte[] _datagram = null!;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        NetworkConfig.MessageMaxSize = NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE;
        var factory = new NetworkOperationFactory().Register<BulkEvent>();
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        factory.Serialize(writer, BulkEvent.Filled());
        using var aes = new AES(NetworkSecurity.DEFAULT_TRANSPORT_KEY);
        _datagram = aes.Encrypt(writer.Data);

        // The peer gets the key that sealed the datagram; with another key the bytes would not
        // decrypt to a BulkEvent.
        var config = new ConnectionConfig("127.0.0.1", 6060, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.DEFAULT_TRANSPORT_KEY);
        _peer = new ClientPeer(config, factory) { OnReceiveNetworkEvent = _ => _received++ };
    }

    [Benchmark]
    public int Receive_encrypted_200_byte_datagram()
    {
        _peer.OnDataReceived(_datagram);
        return _received;
    }
}
