/*
 * Runs a minimal ping-and-broadcast server directly on LiteNetLib as a baseline for the load test.
 * Serve starts three threads: one polls the socket and answers pings, one drives the transport's
 * timers, and one sends the tick event to a snapshot of the connected peers. Outgoing messages are
 * byte templates encoded once in the constructor, and only their changing fields are overwritten
 * before each send. LoadServer.Talk receives the port and the callbacks that start the broadcast,
 * report the counters and shut everything down.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;

namespace Quenk.LoadTest;

/// <summary>
/// The floor our server is measured against: a plain reliable-UDP server with the transport set up as ours
/// (manual mode, a poll thread reading every check period, an update thread at the transport's update time)
/// carrying the same datagrams. It answers each ping on the poll thread by rewriting the request's bytes into
/// the response's, and broadcasts the same tick event every 33 ms from a thread of its own; with the cipher,
/// every datagram is decrypted and encrypted as ours does. No pools, fibers, contexts or operation objects.
/// </summary>
internal sealed class BareServer : INetEventListener
{
    private const int TICK_MS = 33;

    /// <summary>
    /// Null means the datagrams travel as plaintext; both the receive and the send path branch on
    /// it.
    /// </summary>
    private readonly AES? _cipher;
    private readonly int _checkPeriodMs;
    private readonly NetManager _manager;
    /// <summary>
    /// Changed by the connection callbacks and copied by the broadcast thread, always under a lock
    /// on the list itself.
    /// </summary>
    private readonly List<NetPeer> _peers = new();
    /// <summary>
    /// Rewritten in place for each ping, which works because pings are handled one at a time on the
    /// poll thread.
    /// </summary>
    private readonly byte[] _pingResponse;
    private readonly int _pingSeqAt;
    private readonly int _pingIdAt;
    private readonly int _pingIndexAt;
    private readonly byte[] _tick;
    private readonly int _tickSeqAt;
    private readonly byte[] _plain = new byte[NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE];
    private readonly byte[] _sealed = new byte[NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + 32];
    /// <summary>
    /// Separate from _sealed because the broadcast thread may be encrypting a tick while the poll
    /// thread encrypts a ping response.
    /// </summary>
    private readonly byte[] _tickSealed = new byte[NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE + 32];
    private volatile bool _running = true;
    /// <summary>
    /// Set through the callback given to LoadServer.Talk; until then the broadcast loop keeps its
    /// rhythm but sends nothing.
    /// </summary>
    private volatile bool _broadcasting;
    private long _pings;
    private int _ticks;

    private BareServer(bool encrypt, int checkPeriodMs, int maxConnections)
    {
        _cipher = encrypt ? new AES(NetworkSecurity.TransportKey) : null;
        _checkPeriodMs = checkPeriodMs;
        MaxConnections = maxConnections;
        _manager = new NetManager(this)
        {
            AutoRecycle = false,
            DisconnectTimeout = 5000,
            UnsyncedEvents = false,
            UnsyncedReceiveEvent = true,
            PacketPoolSize = new Quenk.Server.Network.Udp.NetworkEngineConfig { MaxConnections = maxConnections }.PacketPoolSize,
        };

        // Templates written once by our own factory, so the bytes on the wire are exactly those our server sends.
        (_pingResponse, _pingIdAt, _pingSeqAt, _pingIndexAt) = PingResponseTemplate();
        (_tick, _tickSeqAt) = TickTemplate();
    }

    private int MaxConnections { get; }

    public static int Run(bool encrypt, int checkPeriodMs, int maxConnections)
    {
        var server = new BareServer(encrypt, checkPeriodMs, maxConnections);
        return server.Serve();
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        // The limit is checked first, so a full server rejects a request without looking at its
        // key.
        if (_manager.ConnectedPeersCount >= MaxConnections)
        {
            request.Reject();
            return;
        }

        request.AcceptIfKey(NetworkSecurity.ConnectionKey);
    }

    public void OnPeerConnected(NetPeer peer)
    {
        lock (_peers)
        {
            _peers.Add(peer);
        }
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_peers)
        {
            _peers.Remove(peer);
        }
    }

    /// <summary>On the poll thread: the ping's plaintext becomes the response's, sealed and sent at once.</summary>
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            ReadOnlySpan<byte> wire = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            // Either way the plaintext lands in _plain and its length comes back, so the code
            // below is the same with and without the cipher.
            int length = _cipher != null ? _cipher.Decrypt(wire, _plain) : Copy(wire, _plain);

            // Request: length(2) kind code index(2) temporary-id seq(4).
            if (length < 11)
            {
                return;
            }

            // The fields are copied as raw bytes, so their byte order on the wire is kept without
            // decoding them.
            _pingResponse[_pingIdAt] = _plain[6];
            _plain.AsSpan(4, 2).CopyTo(_pingResponse.AsSpan(_pingIndexAt));
            _plain.AsSpan(7, 4).CopyTo(_pingResponse.AsSpan(_pingSeqAt));
            Interlocked.Increment(ref _pings);
            Send(peer, _pingResponse, _sealed);
        }
        finally
        {
            // Runs on the early return and on an exception as well, so the packet goes back to the
            // pool in each case.
            reader.Recycle();
        }
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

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

    private static int Copy(ReadOnlySpan<byte> from, byte[] to)
    {
        from.CopyTo(to);
        return from.Length;
    }

    /// <summary>
    /// Finds field offsets by encoding marker values and searching for their lowest byte. The index
    /// 0x1234 is written as 34 12, so the position of 0x34 is where the field starts. This needs
    /// low-byte-first encoding and markers that appear nowhere earlier in the message; a new header
    /// field with such a byte would shift the offsets.
    /// </summary>
    private static (byte[] Bytes, int IdAt, int SeqAt, int IndexAt) PingResponseTemplate()
    {
        var response = new PingResponse { TemporaryIdentifier = 0xA5, OperationIndex = 0x1234 };
        response.Seq.Value = 0x7B6C5D4E;
        byte[] bytes = Encode(response);
        return (bytes, IndexOf(bytes, 0xA5), IndexOf(bytes, 0x4E), IndexOf(bytes, 0x34));
    }

    private static (byte[] Bytes, int SeqAt) TickTemplate()
    {
        // The operation index stays 1 in every broadcast, as only the sequence is rewritten later.
        var tick = new TickEvent { OperationIndex = 1 };
        tick.Seq.Value = 0x7B6C5D4E;
        tick.Payload.Value = new byte[LoadCodes.PAYLOAD_BYTES];
        byte[] bytes = Encode(tick);
        return (bytes, IndexOf(bytes, 0x4E));
    }

    private static byte[] Encode(Network.GameServer.INetworkOperation operation)
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE);
        if (!LoadFactories.Server().Serialize(writer, operation))
        {
            throw new InvalidOperationException("cannot encode the template of " + operation.GetType().Name);
        }

        // Copies just the written bytes: Send transmits a template's whole array, so its length
        // has to be the message's length.
        return writer.WrittenSpan.ToArray();
    }

    private static int IndexOf(byte[] bytes, byte value) => Array.IndexOf(bytes, value);

    private void Send(NetPeer peer, byte[] plain, byte[] sealedBuffer)
    {
        if (_cipher == null)
        {
            peer.Send(plain, 0, plain.Length, DeliveryMethod.ReliableOrdered);
            return;
        }

        int length = _cipher.Encrypt(plain, sealedBuffer);
        peer.Send(sealedBuffer, 0, length, DeliveryMethod.ReliableOrdered);
    }

    private int Serve()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalPort below.
        if (!_manager.StartInManualMode(0))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        var poll = new Thread(PollLoop) { IsBackground = true, Name = "Bare.Poll" };
        var update = new Thread(UpdateLoop) { IsBackground = true, Name = "Bare.Update" };
        var broadcast = new Thread(BroadcastLoop) { IsBackground = true, Name = "Bare.Broadcast" };
        poll.Start();
        update.Start();
        broadcast.Start();
        return LoadServer.Talk(_manager.LocalPort, () => _broadcasting = true, () => "peers=" + _manager.ConnectedPeersCount
            + " pings=" + Interlocked.Read(ref _pings) + " ticks=" + _ticks, () =>
            {
                // The order matters: the loops use the manager and the cipher, so all three must
                // have ended before either is stopped or disposed.
                _running = false;
                poll.Join();
                update.Join();
                broadcast.Join();
                _manager.Stop(true);
                _cipher?.Dispose();
            });
    }

    private void PollLoop()
    {
        while (_running)
        {
            _manager.PollEvents();
            Thread.Sleep(_checkPeriodMs);
        }
    }

    private void UpdateLoop()
    {
        long last = Stopwatch.GetTimestamp();
        while (_running)
        {
            long now = Stopwatch.GetTimestamp();
            // Manual mode has no timer of its own, so the transport is told the real time since
            // the previous round, including any oversleep.
            _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            int spentMs = (int)Stopwatch.GetElapsedTime(now).TotalMilliseconds;
            // Subtracts the time the update took: with an update time of 15 ms and 4 ms spent, it
            // sleeps 11. The minimum of 1 keeps a slow update from producing a zero or negative
            // sleep.
            Thread.Sleep(Math.Max(1, _manager.UpdateTime - spentMs));
        }
    }

    private void BroadcastLoop()
    {
        long next = Stopwatch.GetTimestamp();
        // The tick length in Stopwatch units: at a frequency of 1,000,000,000 per second, 33 ms is
        // 33,000,000.
        long period = TICK_MS * Stopwatch.Frequency / 1000;
        var peers = new List<NetPeer>();
        while (_running)
        {
            // Advances a fixed schedule instead of counting from now, so the time spent sending
            // does not accumulate as drift.
            next += period;
            if (_broadcasting)
            {
                // Written once before the peers are served, so all of them get the same number;
                // the first broadcast carries 1.
                BitConverter.TryWriteBytes(_tick.AsSpan(_tickSeqAt), ++_ticks);
                // The copy keeps the lock short, so connects and disconnects need not wait for the
                // sends. A peer that leaves in between may still be in this round's list.
                lock (_peers)
                {
                    peers.Clear();
                    peers.AddRange(_peers);
                }

                foreach (NetPeer peer in peers)
                {
                    Send(peer, _tick, _tickSealed);
                }
            }

            long waitMs = (next - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
            // If sending took 5 ms, about 28 remain. After an overrun the wait is zero or
            // negative, and the next tick follows at once until the schedule is caught up.
            if (waitMs > 0)
            {
                Thread.Sleep((int)waitMs);
            }
        }
    }
}
