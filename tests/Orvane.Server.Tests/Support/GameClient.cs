using Orvane.Network;
using Orvane.Network.Lobby;
using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Server.Tests.Support;

/// <summary>
/// A real client of the game over the client network layer: one engine over reliable UDP, pumped by the
/// test's own thread, keeping every event and response it received.
/// </summary>
internal sealed class GameClient : IDisposable
{
    private static readonly NetworkOperationFactory _factory = ProtocolCatalogue.Register(new NetworkOperationFactory());
    private readonly NetworkEngine _engine = new();
    private readonly List<INetworkEvent> _events = new();
    private readonly List<INetworkResponse> _responses = new();
    private byte _temporaryId;

    public GameClient()
    {
        _engine.Init(_factory);
        _engine.EventReceived += e =>
        {
            _events.Add(e);
            OnEvent?.Invoke(e);
        };
        _engine.ResponseReceived += r => _responses.Add(r);
    }

    /// <summary>Runs inside the engine's dispatch of each event, before the next datagram is read.</summary>
    public Action<INetworkEvent>? OnEvent { get; set; }

    public IReadOnlyList<INetworkEvent> Events => _events;

    public IReadOnlyList<INetworkResponse> Responses => _responses;

    public bool IsConnected => _engine.IsConnected();

    public void Connect(int udpPort)
    {
        Assert.True(_engine.StartConnect(new ConnectionConfig("127.0.0.1", udpPort, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey)));
        Wait.Until(_engine.IsConnected, "connection", _engine.Update);
    }

    public void Pump() => _engine.Update();

    /// <summary>Forgets the events and responses received so far (a long run keeps only the current step's).</summary>
    public void ClearReceived()
    {
        _events.Clear();
        _responses.Clear();
    }

    public void Send(INetworkRequest request)
    {
        request.TemporaryIdentifier = ++_temporaryId;
        Assert.True(_engine.Send(request));
    }

    /// <summary>The first event of that class matching the condition, waiting for it.</summary>
    public T WaitEvent<T>(Func<T, bool>? match = null, TimeSpan? timeout = null)
        where T : class, INetworkEvent
    {
        T? found = null;
        bool arrived = Poll.Until(
            () =>
            {
                found = _events.OfType<T>().FirstOrDefault(e => match == null || match(e));
                return found != null;
            },
            timeout,
            _engine.Update);
        Assert.True(arrived, "no " + typeof(T).Name + " arrived");
        return found!;
    }

    public T WaitResponse<T>(Func<T, bool>? match = null)
        where T : class, INetworkResponse
    {
        T? found = null;
        Wait.Until(
            () =>
            {
                found = _responses.OfType<T>().FirstOrDefault(r => match == null || match(r));
                return found != null;
            },
            typeof(T).Name,
            _engine.Update);
        return found!;
    }

    /// <summary>Pumps for a while and returns how many events of that class arrived.</summary>
    public int CountAfter<T>(TimeSpan pause)
        where T : INetworkEvent
    {
        Poll.Until(static () => false, pause, _engine.Update);
        return _events.OfType<T>().Count();
    }

    /// <summary>Authorizes and returns the session user id.</summary>
    public int Authorize(string deviceId = "device")
    {
        var request = new AuthRequest();
        request.PlatformUid.Value = deviceId;
        request.PlatformType.Value = PlatformType.Standalone;
        request.BillingType.Value = BillingType.NoBilling;
        Send(request);
        AuthEvent auth = WaitEvent<AuthEvent>();
        Assert.True(auth.Result.Value);
        return auth.UserId.Value;
    }

    public void Register(string nickname)
    {
        var request = new RegistrationRequest();
        request.Nickname.Value = nickname;
        Send(request);
    }

    /// <summary>Registers and returns the account key; fails the test on any other answer.</summary>
    public string RegisterForKey(string nickname)
    {
        Register(nickname);
        RegistrationCallback answer = WaitEvent<RegistrationCallback>();
        Assert.Equal((byte)RegistrationResult.Succes, answer.Result.Value);
        return answer.SecretKey.Value!;
    }

    /// <summary>The first balance of that money type the server sent.</summary>
    public long Balance(Orvane.General.MetaGame.MoneyType type) =>
        WaitEvent<PlayerAskBalanceCallbackEvent>(e => e.MoneyType.Value == (byte)type).Balance.Value;

    public void Login(string key, string nickname = "")
    {
        var request = new LoginRequest();
        request.AccountCryptedSecretKey.Value = key;
        request.Nickname.Value = nickname;
        Send(request);
    }

    public void Dispose() => _engine.CloseConnection();
}
