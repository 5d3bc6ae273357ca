using Quenk.Network;
using Quenk.Network.GameServer;

namespace Quenk.Client.Network;

/// <summary>
/// Owns the client's one connection and its status. Nothing happens between frames: <see cref="Update"/>,
/// called once per frame on the main thread, polls the transport and dispatches every connection change,
/// response and event, then lets waiting tasks check their time-outs.
/// Each change is told twice: to this engine's own observers (its request tasks, event tasks and typed
/// observers, so two engines in one process never hear each other's answers) and, for the rest of the
/// client, as the client events <see cref="NetworkEngineEvent"/>, <see cref="NetworkEventReceived"/> and
/// <see cref="NetworkResponseReceived"/>.
/// </summary>
public sealed class NetworkEngine : BaseManager<NetworkEngine>
{
    private readonly ObserverList<Status> _statusObservers = new();
    private readonly ObserverList<INetworkEvent> _eventObservers = new();
    private readonly ObserverList<INetworkResponse> _responseObservers = new();
    private readonly ObserverList<long> _updateObservers = new();
    private Func<bool>? _isInternetAvailable;
    private INetworkOperationFactory _factory = new NetworkOperationFactory();
    private ClientPeer? _peer;
    private readonly Queue<Status> _pendingStatuses = new();
    private Status _status = Status.Disconnected;
    private bool _isTellingStatus;

    /// <summary>The engine's connection status.</summary>
    public enum Status
    {
        Connected = 0,
        ConnectionInProcess = 1,
        Disconnected = 2,
    }

    /// <summary>The status changed; the new status.</summary>
    public event Action<Status> StatusChanged
    {
        add => _statusObservers.Add(value);
        remove => _statusObservers.Remove(value);
    }

    /// <summary>A server event was decoded.</summary>
    public event Action<INetworkEvent> EventReceived
    {
        add => _eventObservers.Add(value);
        remove => _eventObservers.Remove(value);
    }

    /// <summary>A response was decoded.</summary>
    public event Action<INetworkResponse> ResponseReceived
    {
        add => _responseObservers.Add(value);
        remove => _responseObservers.Remove(value);
    }

    /// <summary>Raised at the end of every <see cref="Update"/> with the clock's monotonic reading; waiting tasks check their time-outs here.</summary>
    public event Action<long> Updated
    {
        add => _updateObservers.Add(value);
        remove => _updateObservers.Remove(value);
    }

    /// <summary>The status now; a new engine is Disconnected.</summary>
    public Status CurrentStatus => _status;

    /// <summary>The configuration of the last <see cref="StartConnect"/>.</summary>
    public ConnectionConfig ActualConfig { get; private set; }

    /// <summary>Observers of <see cref="EventReceived"/> now.</summary>
    internal int EventObserverCount => _eventObservers.Count;

    /// <summary>The peer of the current connection, or null.</summary>
    public ClientPeer? Peer => _peer;

    /// <summary>Takes the factory that knows the program's messages, and an optional check for a working internet connection.</summary>
    public void Init(INetworkOperationFactory factory, Func<bool>? isInternetAvailable = null)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _isInternetAvailable = isInternetAvailable;
    }

    /// <summary>Begins connecting; false when a connection exists or is being made, or the attempt cannot start.</summary>
    public bool StartConnect(ConnectionConfig config)
    {
        ActualConfig = config;
        if (config.ConnectionProtocol == ConnectionProtocol.Undefined)
        {
            Log.Info("Error on StartConnect, protocol undefined ", Log.Type.Client);
        }

        if (string.IsNullOrEmpty(config.Host))
        {
            Log.Info("Error on StartConnect, target host is null ", Log.Type.Client);
        }

        if (_status != Status.Disconnected)
        {
            Log.Error("Cannot OpenConnection because Status =" + _status, Log.Type.Client);
            return false;
        }

        DropPeer();
        ClientPeer peer;
        try
        {
            peer = new ClientPeer(config, _factory);
        }
        catch (Exception ex)
        {
            Log.Error("Cannot OpenConnection: " + ex.Message, Log.Type.Client);
            return false;
        }

        peer.OnReceiveNetworkEvent = OnReceiveNetworkEvent;
        peer.OnReceiveNetworkResponse = OnReceiveNetworkResponse;
        peer.OnReceiveNetworkStatusCode = code => OnStatusCode(peer, code);
        _peer = peer;

        if (_isInternetAvailable != null && !_isInternetAvailable())
        {
            Log.Info("Cant connect to server, no internet", Log.Type.Client);
            return false;
        }

        if (!peer.Socket.Connect())
        {
            _peer = null;
            return false;
        }

        SetStatus(Status.ConnectionInProcess);
        return true;
    }

    /// <summary>True when the status is Connected.</summary>
    public bool IsConnected() => _status == Status.Connected;

    /// <summary>Disconnects and drops the peer; the status becomes Disconnected.</summary>
    public void CloseConnection()
    {
        DropPeer();
        SetStatus(Status.Disconnected);
    }

    /// <summary>Hands the operation to the peer when connected; false (and logged) otherwise.</summary>
    public bool Send(INetworkOperation operation)
    {
        if (_status != Status.Connected || _peer == null)
        {
            Log.Error("Cannot send request", Log.Type.Client);
            return false;
        }

        return _peer.Send(operation);
    }

    /// <summary>The per-frame step: polls the transport, dispatching what arrived, then raises <see cref="Updated"/>.</summary>
    public void Update()
    {
        _peer?.Poll();
        _updateObservers.Dispatch(TimeInfo.ElapsedMilliseconds);
    }

    private void DropPeer()
    {
        ClientPeer? peer = _peer;
        _peer = null;
        if (peer != null && peer.Socket.State != SocketState.Disconnected)
        {
            peer.Socket.Disconnect();
        }
    }

    private void OnStatusCode(ClientPeer peer, NetworkStatusCode code)
    {
        // A dropped peer may still report its own disconnect; it no longer speaks for the engine.
        if (!ReferenceEquals(peer, _peer))
        {
            return;
        }

        switch (code)
        {
            case NetworkStatusCode.Connect:
                SetStatus(Status.Connected);
                break;
            case NetworkStatusCode.Disconnect:
                SetStatus(Status.Disconnected);
                break;
        }
    }

    private void SetStatus(Status status)
    {
        if (_status == status)
        {
            return;
        }

        _status = status;
        Log.Info("NetworkEngine changed status to " + status, Log.Type.Client);

        // A handler may change the status again (a reconnect on Disconnected); that change is told after
        // every observer has heard this one, so no observer hears the two in the wrong order.
        _pendingStatuses.Enqueue(status);
        if (_isTellingStatus)
        {
            return;
        }

        _isTellingStatus = true;
        try
        {
            while (_pendingStatuses.TryDequeue(out Status next))
            {
                _statusObservers.Dispatch(next);
                Launch(new NetworkEngineEvent(next));
            }
        }
        finally
        {
            _isTellingStatus = false;
        }
    }

    private void OnReceiveNetworkEvent(INetworkOperation operation)
    {
        var networkEvent = (INetworkEvent)operation;
        _eventObservers.Dispatch(networkEvent);
        Launch(new NetworkEventReceived(networkEvent));
    }

    private void OnReceiveNetworkResponse(INetworkOperation operation)
    {
        var response = (INetworkResponse)operation;
        _responseObservers.Dispatch(response);
        Launch(new NetworkResponseReceived(response));
    }

    private static void Launch(Event clientEvent)
    {
        try
        {
            clientEvent.Launch();
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "client event " + clientEvent.GetType().Name, Log.Type.Client);
        }
    }
}
