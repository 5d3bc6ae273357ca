/*
 * Drives one load-test connection and keeps its tallies. Connect opens the socket, and a driver
 * then calls Update repeatedly, which pumps the transport, raises the listener callbacks on that
 * same thread and sends a ping when one falls due. OnNetworkReceive decrypts and decodes what
 * arrives and passes it to OnResponse or OnTick, which compare sequence numbers to count gaps and
 * late messages. Pings go out only after StartPinging has set a first due time.
 */
using System.Diagnostics;
using LiteNetLib;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Quenk.LoadTest;

/// <summary>
/// One simulated player on a transport manager in manual mode (no threads of its own): a driver thread
/// updates it, and it pings on its own schedule and checks that reliable messages come whole and in order.
/// </summary>
internal sealed class LoadClient : INetEventListener
{
    private readonly NetManager _manager;
    private readonly AES? _cipher;
    private readonly NetworkOperationFactory _factory = LoadFactories.Client();
    private readonly BinaryCacheWriter _writer = new(1024);
    private readonly PingRequest _ping = new();
    /// <summary>
    /// Send times by the low 16 bits of the sequence number. Ping 65537 reuses the slot of ping 1,
    /// so a time holds until 65,536 later pings have gone out.
    /// </summary>
    private readonly long[] _sentAt = new long[1 << 16];
    /// <summary>
    /// Shared with the other clients of the same driver, which appends to it from its one thread.
    /// </summary>
    private readonly List<double> _rtts;
    private NetPeer? _server;
    private short _index;
    private int _nextSeq = 1;
    private int _expectedResponse = 1;
    /// <summary>
    /// Zero means no event has been seen yet; the server numbers its events from 1.
    /// </summary>
    private int _lastEvent;
    private long _nextSendTicks;

    /// <summary>A client that seals its datagrams with <paramref name="cipher"/>; none for a server that does not.</summary>
    public LoadClient(AES? cipher, List<double> rttSink)
    {
        _cipher = cipher;
        _rtts = rttSink;
        // With AutoRecycle off, the receive callbacks must hand each reader back themselves.
        _manager = new NetManager(this) { IPv6Enabled = false, DisconnectTimeout = 10000, AutoRecycle = false };
    }

    public bool Connected => _server?.ConnectionState == ConnectionState.Connected;

    public bool Failed { get; private set; }

    public bool Measuring { get; set; }

    public long Sent { get; private set; }

    public long Answered { get; private set; }

    public long Lost { get; private set; }

    public long Reordered { get; private set; }

    public long Events { get; private set; }

    /// <summary>
    /// Pings sent but not yet answered or skipped: with the next ping 11 and the next expected
    /// answer 8, pings 8, 9 and 10 make 3.
    /// </summary>
    public int Outstanding => _nextSeq - _expectedResponse;

    public void Connect(int port)
    {
        // Port 0 lets the system pick a free local port, so many clients can share one machine.
        _manager.StartInManualMode(0);
        _manager.Connect("127.0.0.1", port, NetworkSecurity.ConnectionKey);
    }

    /// <summary>Starts pinging at <paramref name="firstTicks"/> (stopwatch ticks), then every interval.</summary>
    public void StartPinging(long firstTicks) => _nextSendTicks = firstTicks;

    public void Update(float elapsedMs, long nowTicks, long intervalTicks, bool sending)
    {
        _manager.ManualUpdate(elapsedMs);
        _manager.PollEvents();
        // A due time of zero means StartPinging has not run. At most one ping leaves per call, and
        // the Connected test also guards the use of _server in SendPing.
        if (sending && _nextSendTicks > 0 && nowTicks >= _nextSendTicks && Connected)
        {
            SendPing(nowTicks);
            _nextSendTicks += intervalTicks;
            // Stepping by the interval keeps the client's phase, but after a stall the missed
            // pings are dropped instead of sent in a burst. Due at 1000 with interval 100 and now
            // 1350, the step gives 1100, which is past, so the next is 1450.
            if (_nextSendTicks < nowTicks)
            {
                _nextSendTicks = nowTicks + intervalTicks;
            }
        }
    }

    public void Stop() => _manager.Stop();

    public void OnPeerConnected(NetPeer peer) => _server = peer;

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        _server = null;
        Failed = true;
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // Taken before decryption and decoding, so their cost stays out of the round trip, though
        // the wait for this poll is in it.
        long now = Stopwatch.GetTimestamp();
        byte[] plain;
        try
        {
            plain = _cipher != null ? _cipher.Decrypt(reader.GetRemainingBytes()) : reader.GetRemainingBytes();
        }
        finally
        {
            // Runs even when decryption throws, so the reader is returned either way.
            reader.Recycle();
        }

        var input = new BinaryCacheReader(plain);
        // One datagram may hold several operations, so decoding goes on to the end of the data.
        while (!input.IsEndOfData)
        {
            switch (_factory.Deserialize(input))
            {
                case PingResponse response:
                    OnResponse(response.Seq.Value, now);
                    break;
                case TickEvent tick:
                    OnTick(tick.Seq.Value);
                    break;
            }
        }
    }

    public void OnNetworkError(System.Net.IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) => Failed = true;

    public void OnNetworkReceiveUnconnected(System.Net.IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        reader.Recycle();

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, System.Net.IPEndPoint previousAddress)
    {
    }

    private void SendPing(long nowTicks)
    {
        int seq = _nextSeq++;
        _sentAt[seq & 0xFFFF] = nowTicks;
        _ping.Seq.Value = seq;
        _ping.TemporaryIdentifier = (byte)seq;
        // Runs from 1 to 32767 and then starts again at 1, so it is never zero or negative.
        _ping.OperationIndex = _index = _index == short.MaxValue ? (short)1 : (short)(_index + 1);
        _writer.Reset();
        _factory.Serialize(_writer, _ping);
        byte[] datagram;
        if (_cipher != null)
        {
            datagram = new byte[AES.GetCiphertextLength(_writer.Size)];
            _cipher.Encrypt(_writer.WrittenSpan, datagram);
        }
        else
        {
            datagram = _writer.WrittenSpan.ToArray();
        }
        _server!.Send(datagram, DeliveryMethod.ReliableOrdered);
        Sent++;
    }

    private void OnResponse(int seq, long now)
    {
        if (seq == _expectedResponse)
        {
            _expectedResponse++;
        }
        else if (seq > _expectedResponse)
        {
            // Expecting 5 and getting 8 counts 5, 6 and 7 as lost and moves on to 9. Should 6 come
            // later, it counts as reordered and adds no round-trip sample.
            Lost += seq - _expectedResponse;
            _expectedResponse = seq + 1;
        }
        else
        {
            Reordered++;
            return;
        }

        Answered++;
        if (Measuring)
        {
            _rtts.Add((now - _sentAt[seq & 0xFFFF]) * 1000.0 / Stopwatch.Frequency);
        }
    }

    private void OnTick(int seq)
    {
        Events++;
        // The first event only sets the baseline. After that, 10 followed by 13 adds 2 to Lost,
        // while a repeated or older number counts as reordered and leaves the baseline alone.
        if (_lastEvent != 0)
        {
            if (seq > _lastEvent + 1)
            {
                Lost += seq - _lastEvent - 1;
            }
            else if (seq <= _lastEvent)
            {
                Reordered++;
                return;
            }
        }

        _lastEvent = seq;
    }
}
