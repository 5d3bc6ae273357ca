using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;
using Quenk.Tests.Support;

namespace Quenk.Tests.Client;

/// <summary>A server on this machine and a client engine pointed at it, with the frame loop the tests drive by hand.</summary>
internal sealed class ClientHarness : IDisposable
{
    private readonly bool _transportOnUpdate;

    /// <param name="server">The server to talk to; the one <see cref="TestServers.Start"/> picks when none is given.</param>
    /// <param name="transportOnUpdate">The transport runs in the engine's updates rather than on threads of its own.</param>
    public ClientHarness(string? serverConnectionKey = null, Func<bool>? isInternetAvailable = null, ITestServer? server = null, bool transportOnUpdate = false)
    {
        _transportOnUpdate = transportOnUpdate;
        Server = server ?? TestServers.Start(ClientTestFactory.Create(), serverConnectionKey);
        Engine = new NetworkEngine();
        Engine.Init(ClientTestFactory.Create(), isInternetAvailable);
        Engine.StatusChanged += status => Statuses.Add(status);
    }

    public ITestServer Server { get; }

    public NetworkEngine Engine { get; }

    /// <summary>Every status the engine reported, in order.</summary>
    public List<NetworkEngine.Status> Statuses { get; } = new();

    public ConnectionConfig Config => new("127.0.0.1", Server.Port, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey)
    {
        TransportOnUpdate = _transportOnUpdate,
    };

    public bool StartConnect() => Engine.StartConnect(Config);

    /// <summary>Connects and runs frames until the engine and the server both see the connection.</summary>
    public ClientHarness Connect()
    {
        Assert.True(StartConnect());
        FramesUntil(() => Engine.IsConnected() && Server.ConnectedPeers == 1, "the connection");
        return this;
    }

    /// <summary>Runs client frames until <paramref name="condition"/> holds.</summary>
    public void FramesUntil(Func<bool> condition, string what) => Wait.Until(condition, what, Engine.Update);

    /// <summary>Runs frames until the server has taken <paramref name="count"/> requests in all.</summary>
    public IReadOnlyList<INetworkRequest> RequestsWhen(int count)
    {
        FramesUntil(() => Server.Requests.Count >= count, count + " requests at the server");
        return Server.Requests;
    }

    /// <summary>The requests of one class the server has taken so far.</summary>
    public List<T> Requests<T>()
        where T : INetworkRequest => Server.Requests.OfType<T>().ToList();

    public void Dispose()
    {
        Engine.CloseConnection();
        Server.Dispose();
    }
}
