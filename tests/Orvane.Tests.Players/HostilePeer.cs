using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using Orvane.Network;
using Orvane.Network.Lobby;
using Quenk.Encryption;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Tests.Players;

/// <summary>
/// A connection that attacks the server with the key a client ships with: it connects over reliable UDP from a local
/// address of its choice (any 127.x.y.z reaches a server on 127.0.0.1), may authorize, register and log in as a
/// player would, and then sends whatever it likes: requests in floods, many to a datagram, or nothing at all.
/// </summary>
public sealed class HostilePeer : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly NetworkOperationFactory _factory;
    private readonly AES _cipher = new(NetworkSecurity.TransportKey);
    private readonly ConcurrentQueue<INetworkOperation> _received = new();

    // Set once the server took or refused the connection; set on every operation queued (waiters reset it).
    private readonly ManualResetEventSlim _settled = new();
    private readonly ManualResetEventSlim _arrived = new();
    private volatile NetPeer? _server;
    private volatile bool _disconnected;
    private byte _temporaryId;
    private short _index;

    private readonly bool _manual;
    private long _pumpedAt = System.Diagnostics.Stopwatch.GetTimestamp();

    private HostilePeer(NetworkOperationFactory factory, bool manual)
    {
        _factory = factory;
        _manual = manual;
        _manager = new NetManager(_listener) { UnsyncedEvents = !manual, DisconnectTimeout = 5000 };
        _listener.PeerConnectedEvent += peer =>
        {
            _server = peer;
            _settled.Set();
        };
        _listener.PeerDisconnectedEvent += (_, _) =>
        {
            _disconnected = true;
            _server = null;
            _settled.Set();
        };
        _listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            byte[] data = reader.GetRemainingBytes();
            reader.Recycle();
            Decode(data);
        };
    }

    public bool IsConnected => _server?.ConnectionState == ConnectionState.Connected;

    /// <summary>True once the server dropped or refused the connection.</summary>
    public bool WasDisconnected => _disconnected;

    /// <summary>
    /// Starts connecting from <paramref name="bind"/> (127.0.0.1 when none); returns at once. A <paramref name="manual"/>
    /// peer has no threads of its own: its owner calls <see cref="Pump"/> (thousands of peers, a few threads).
    /// </summary>
    public static HostilePeer Connect(NetworkOperationFactory factory, int port, IPAddress? bind = null, string? key = null, bool manual = false)
    {
        var peer = new HostilePeer(factory, manual);
        bool started = manual
            ? peer._manager.StartInManualMode(bind ?? IPAddress.Loopback, IPAddress.IPv6None, 0)
            : peer._manager.Start(bind ?? IPAddress.Loopback, IPAddress.IPv6None, 0);
        if (!started)
        {
            throw new InvalidOperationException("the hostile peer's socket did not start");
        }

        peer._manager.Connect("127.0.0.1", port, key ?? NetworkSecurity.ConnectionKey);
        return peer;
    }

    /// <summary>Reads the socket and runs the transport's timers; only for a manual peer.</summary>
    public void Pump()
    {
        if (!_manual)
        {
            return;
        }

        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _manager.ManualUpdate((float)System.Diagnostics.Stopwatch.GetElapsedTime(_pumpedAt, now).TotalMilliseconds);
        _pumpedAt = now;
        _manager.PollEvents();
    }

    /// <summary>
    /// Runs the transport's timers and sends what was queued, without reading the socket: nothing the server sends
    /// is received or acknowledged, while the server still hears from this peer; only for a manual peer.
    /// </summary>
    public void PumpSendsOnly()
    {
        if (!_manual)
        {
            return;
        }

        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        _manager.ManualUpdate((float)System.Diagnostics.Stopwatch.GetElapsedTime(_pumpedAt, now).TotalMilliseconds);
        _pumpedAt = now;
    }

    /// <summary>
    /// Pumps a manual peer until the condition holds or the limit passes, one pump per update interval of its
    /// transport (the interval a threaded transport runs its own timers at); true when the condition held.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan limit, bool sendsOnly = false)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit)
            {
                return false;
            }

            if (sendsOnly)
            {
                PumpSendsOnly();
            }
            else
            {
                Pump();
            }

            Thread.Sleep(_manager.UpdateTime);
        }

        return true;
    }

    /// <summary>Waits until connected or refused; true when connected.</summary>
    public bool WaitConnected(TimeSpan limit)
    {
        _settled.Wait(limit);
        return IsConnected;
    }

    /// <summary>Authorizes, registers a new player and logs in with its key, as a client does; true when logged in.</summary>
    public bool LogIn(string nickname, TimeSpan limit)
    {
        var auth = new AuthRequest();
        auth.PlatformUid.Value = nickname;
        auth.PlatformType.Value = PlatformType.Standalone;
        auth.BillingType.Value = BillingType.NoBilling;
        Send(auth);
        if (WaitFor<AuthEvent>(limit) is not { } authorized || !authorized.Result.Value)
        {
            return false;
        }

        var register = new RegistrationRequest();
        register.Nickname.Value = nickname;
        Send(register);
        if (WaitFor<RegistrationCallback>(limit) is not { } registered || registered.Result.Value != (byte)RegistrationResult.Succes)
        {
            return false;
        }

        var login = new LoginRequest();
        login.AccountCryptedSecretKey.Value = registered.SecretKey.Value;
        login.Nickname.Value = nickname;
        Send(login);
        return WaitFor<LoginCallbackEvent>(limit) is { } answer && answer.Result.Value == (byte)LoginResult.Succes;
    }

    /// <summary>One request in a datagram of its own.</summary>
    public void Send(INetworkRequest request, bool reliable = true) => Send(new[] { request }, reliable);

    /// <summary>All the requests in one datagram.</summary>
    public void Send(IReadOnlyList<INetworkRequest> requests, bool reliable = true)
    {
        NetPeer? server = _server;
        if (server == null)
        {
            return;
        }

        server.Send(Seal(requests), reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    /// <summary>The sealed bytes of one datagram carrying the requests, to send again and again without encoding each time.</summary>
    public byte[] Seal(IReadOnlyList<INetworkRequest> requests)
    {
        var writer = new BinaryCacheWriter(NetworkConfig.APPLICATION_MESSAGE_MAX_SIZE * 8);
        foreach (INetworkRequest request in requests)
        {
            request.TemporaryIdentifier = ++_temporaryId;
            request.OperationIndex = _index = _index == short.MaxValue ? (short)1 : (short)(_index + 1);
            if (!_factory.Serialize(writer, request))
            {
                throw new InvalidOperationException("request " + request.OperationCode + " did not serialize");
            }
        }

        return _cipher.Encrypt(writer.Data);
    }

    /// <summary>Sends bytes made by <see cref="Seal"/>.</summary>
    public void SendSealed(byte[] datagram, bool reliable = false)
    {
        NetPeer? server = _server;
        server?.Send(datagram, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    /// <summary>The first received operation of the type not yet taken, waiting up to the limit.</summary>
    public T? WaitFor<T>(TimeSpan limit)
        where T : class, INetworkOperation
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var skipped = new List<INetworkOperation>();
        try
        {
            while (true)
            {
                // Reset before looking, so an operation queued after the look still ends the wait below.
                _arrived.Reset();
                while (_received.TryDequeue(out INetworkOperation? operation))
                {
                    if (operation is T found)
                    {
                        return found;
                    }

                    skipped.Add(operation);
                }

                TimeSpan left = limit - watch.Elapsed;
                if (left <= TimeSpan.Zero || !_arrived.Wait(left))
                {
                    return null;
                }
            }
        }
        finally
        {
            // Clock events and the like are of no interest; keep only a bounded tail of the rest.
            if (_received.Count < 1000)
            {
                foreach (INetworkOperation operation in skipped.Where(o => o is not Orvane.TimeSync.Network.TimeSyncEvent).TakeLast(100))
                {
                    _received.Enqueue(operation);
                }
            }
        }
    }

    /// <summary>Forgets what was received so far.</summary>
    public void ClearReceived() => _received.Clear();

    private void Decode(byte[] data)
    {
        try
        {
            byte[] plain = _cipher.Decrypt(data);
            var reader = new BinaryCacheReader(plain);
            while (!reader.IsEndOfData)
            {
                INetworkOperation? operation = _factory.Deserialize(reader);
                if (operation != null && operation is not Orvane.TimeSync.Network.TimeSyncEvent && _received.Count < 10_000)
                {
                    _received.Enqueue(operation);
                    _arrived.Set();
                }
            }
        }
        catch (Exception ex) when (ex is System.Security.Cryptography.CryptographicException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
        }
    }

    public void Dispose()
    {
        _manager.Stop(true);
        _cipher.Dispose();
        _settled.Dispose();
        _arrived.Dispose();
    }
}
