/*
 * Times the server's sending of one event to a fixed set of peers, from the call until the last
 * transport has been reached. Setup gives every peer its own counting transport, while the thread
 * pools, cipher and factory are shared. Both benchmarks start the sends and then block in
 * WaitForAll, which compares each transport's counter with the number of operations run so far.
 * Cleanup stops the pools.
 */
using BenchmarkDotNet.Attributes;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;

namespace Quenk.Bench;

/// <summary>
/// The server's send path to 100 in-memory peers with AES, through the real peer and write pools: encode,
/// queue on the peer threads, batch and encrypt, queue on the write threads, hand to the transport. Each
/// operation waits until every transport has its datagram, so the time includes the pools' wake-ups.
/// </summary>
[MemoryDiagnoser]
public class ServerSendBenchmarks
{
    private const int PEERS = 100;

    private readonly List<IClientPeer> _peers = new();
    private ServerThreads _threads = null!;
    private AES _aes = null!;
    private BulkEvent _event = null!;
    private CountingTransport[] _transports = null!;
    /// <summary>
    /// Operations run so far, over both benchmarks, and so the count that every transport must
    /// reach.
    /// </summary>
    private long _expected;

    [GlobalSetup]
    public void Setup()
    {
        NetworkConfig.MessageMaxSize = NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE;
        var factory = new NetworkOperationFactory().Register<BulkEvent>();
        _threads = new ServerThreads(4, 2, 2);
        _aes = new AES(NetworkSecurity.DEFAULT_TRANSPORT_KEY);
        _event = BulkEvent.Filled();
        var context = new BaseContext(null);
        _transports = new CountingTransport[PEERS];
        for (int i = 0; i < PEERS; i++)
        {
            _transports[i] = new CountingTransport(_threads);
            _peers.Add(new ClientPeer(_transports[i], context, factory, ExchangeType.Binary, _aes));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _threads.Terminate(TimeSpan.FromSeconds(1));

    [Benchmark]
    public long Broadcast_to_100_peers()
    {
        PeerBroadcast.Send(_event, _peers);
        return WaitForAll();
    }

    [Benchmark]
    public long Send_to_each_of_100_peers()
    {
        for (int i = 0; i < _peers.Count; i++)
        {
            _peers[i].Send(_event);
        }

        return WaitForAll();
    }

    /// <summary>
    /// Relies on each operation giving each peer exactly one datagram. In the third operation
    /// _expected is 3, and the loop leaves a transport only once its Sent is at least 3. Checking
    /// them one after another is enough because the counters never go down. There is no timeout: a
    /// datagram that never arrived would keep this spinning.
    /// </summary>
    private long WaitForAll()
    {
        _expected++;
        var spin = new SpinWait();
        for (int i = 0; i < _transports.Length; i++)
        {
            while (Volatile.Read(ref _transports[i].Sent) < _expected)
            {
                spin.SpinOnce();
            }
        }

        return _expected;
    }

    private sealed class CountingTransport : INetworkTransportPeer
    {
        /// <summary>
        /// A field, not a property, because Interlocked.Increment and Volatile.Read take it by
        /// reference: pool threads write it while the benchmark thread polls it.
        /// </summary>
        public long Sent;

        public CountingTransport(ServerThreads threads)
        {
            Threads = threads;
        }

        public ConnectionProtocol Protocol => ConnectionProtocol.Udp;

        public ServerThreads Threads { get; }

        public string RemoteAddress => "memory";

        public void Send(ReadOnlySpan<byte> data, DeliveryMode mode) => Interlocked.Increment(ref Sent);

        public void Disconnect()
        {
        }

        public void SetHandlers(ITransportEvents events)
        {
        }

        public void Release()
        {
        }
    }
}
