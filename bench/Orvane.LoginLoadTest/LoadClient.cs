using System.Diagnostics;
using System.Net;
using Orvane.Network;
using Orvane.Network.Lobby;
using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.LoginLoadTest;

/// <summary>One simulated player: a client network engine pumped by its driver thread, walking connect, authorize, register, login.</summary>
internal sealed class LoadClient
{
    private readonly NetworkEngine _engine = new();
    private readonly int _index;
    private readonly string _nickname;
    private readonly IPAddress _address;
    private long _sentAt;
    private byte _temporaryId;

    /// <param name="address">The loopback address this player sends from.</param>
    public LoadClient(int index, IPAddress address, NetworkOperationFactory factory, string runTag)
    {
        _index = index;
        _address = address;
        _nickname = "load" + runTag + "_" + index;
        _engine.Init(factory);
        _engine.EventReceived += OnEvent;
    }

    public enum Stage
    {
        Idle,
        Connecting,
        Authorizing,
        Registering,
        Registered,
        LoggingIn,
        LoggedIn,
        Failed,
    }

    public Stage Current { get; private set; }

    /// <summary>Stopwatch ticks at which the next phase of this client may start.</summary>
    public long StartAt { get; set; } = long.MaxValue;

    public double RegistrationMs { get; private set; }

    public double LoginMs { get; private set; }

    public string? FailReason { get; private set; }

    /// <summary>Stopwatch ticks of the last answer this client received.</summary>
    public long AnsweredAt { get; private set; }

    public string? Key { get; private set; }

    /// <summary>One step of the driver: poll the connection, then start what is due.</summary>
    public void Pump(int udpPort)
    {
        _engine.Update();
        long now = Stopwatch.GetTimestamp();
        switch (Current)
        {
            case Stage.Idle when now >= StartAt:
                var config = new ConnectionConfig("127.0.0.1", udpPort, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey)
                {
                    LocalAddress = _address,
                    TransportOnUpdate = true,
                };
                if (!_engine.StartConnect(config))
                {
                    Fail("connect not started");
                    return;
                }

                _sentAt = now;
                Current = Stage.Connecting;
                break;
            case Stage.Connecting when _engine.IsConnected():
                var auth = new AuthRequest();
                auth.PlatformUid.Value = "load-device-" + _index;
                auth.PlatformType.Value = PlatformType.Standalone;
                auth.BillingType.Value = BillingType.NoBilling;
                Send(auth);
                Current = Stage.Authorizing;
                break;
            case Stage.Registered when now >= StartAt:
                var login = new LoginRequest();
                login.AccountCryptedSecretKey.Value = Key;
                login.Nickname.Value = _nickname;
                _sentAt = Stopwatch.GetTimestamp();
                Send(login);
                Current = Stage.LoggingIn;
                break;
        }

        // A connection the server refuses (its address full, say) ends here too, rather than waiting out the phase.
        if (Current is Stage.Connecting or Stage.Authorizing or Stage.Registering or Stage.LoggingIn
            && _engine.CurrentStatus == NetworkEngine.Status.Disconnected)
        {
            Fail("disconnected while " + Current);
        }
    }

    public void Close() => _engine.CloseConnection();

    private void OnEvent(INetworkEvent networkEvent)
    {
        switch (networkEvent)
        {
            case AuthEvent auth when Current == Stage.Authorizing:
                if (!auth.Result.Value)
                {
                    Fail("authorization refused");
                    return;
                }

                var register = new RegistrationRequest();
                register.Nickname.Value = _nickname;
                _sentAt = Stopwatch.GetTimestamp();
                Send(register);
                Current = Stage.Registering;
                break;
            case RegistrationCallback registered when Current == Stage.Registering:
                AnsweredAt = Stopwatch.GetTimestamp();
                RegistrationMs = Stopwatch.GetElapsedTime(_sentAt, AnsweredAt).TotalMilliseconds;
                if (registered.Result.Value != (byte)RegistrationResult.Succes)
                {
                    Fail("registration answered " + (RegistrationResult)registered.Result.Value);
                    return;
                }

                Key = registered.SecretKey.Value;
                StartAt = long.MaxValue;
                Current = Stage.Registered;
                break;
            case LoginCallbackEvent login when Current == Stage.LoggingIn:
                AnsweredAt = Stopwatch.GetTimestamp();
                LoginMs = Stopwatch.GetElapsedTime(_sentAt, AnsweredAt).TotalMilliseconds;
                if (login.Result.Value != (byte)LoginResult.Succes)
                {
                    Fail("login answered " + (LoginResult)login.Result.Value);
                    return;
                }

                Current = Stage.LoggedIn;
                break;
        }
    }

    private void Send(INetworkRequest request)
    {
        request.TemporaryIdentifier = ++_temporaryId;
        if (!_engine.Send(request))
        {
            Fail("send refused");
        }
    }

    private void Fail(string reason)
    {
        FailReason ??= reason;
        Current = Stage.Failed;
    }
}
