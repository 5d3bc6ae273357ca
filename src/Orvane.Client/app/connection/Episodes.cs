/*
 * Implements the four steps of the connection chain, which ConnectionManager registers in the
 * order ServerSelection, Disconnect, Connection, Authorization. Each step reports its end through
 * OnComplete or OnFail, and the steps share the manager, its engine and the ConnectionConfig that
 * the first step writes and Connection reads. Steps that wait on the engine or on a task drop that
 * subscription or task in Stop.
 */
using Orvane.Client.Auth;
using Quenk;
using Quenk.Client.Network;
using Quenk.Network;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Client.ConnectionState;

/// <summary>Picks the address to connect to; after failed attempts it first waits out the manager's retry delay.</summary>
[State(StateType.ServerSelection)]
public sealed class ServerSelection : Scenario.Episode
{
    private readonly ConnectionManager _manager;
    /// <summary>
    /// Non-null only while OnFrame is subscribed to the engine's Updated event.
    /// </summary>
    private Action<long>? _waiting;
    private long _readyAt;

    public ServerSelection(ConnectionManager manager)
    {
        _manager = manager;
    }

    public override void Start()
    {
        // This call also counts the attempt, so it must run once per start. The first start gets 0
        // and selects at once, the second gets 500 ms, the third 1000 ms.
        long delay = _manager.NextRetryDelayMs();
        if (delay <= 0)
        {
            Select();
            return;
        }

        Log.Info("Connection attempt " + _manager.FailedAttempts + " failed; next attempt in " + delay + " ms", Log.Type.Client);
        _readyAt = TimeInfo.LocalTimestamp + delay;
        _waiting = OnFrame;
        _manager.Engine.Updated += _waiting;
    }

    public override void Stop() => StopWaiting();

    private void OnFrame(long engineClock)
    {
        // The engine's own reading may be another clock than the local one the wait was set on.
        if (TimeInfo.LocalTimestamp < _readyAt)
        {
            return;
        }

        // Unsubscribing comes first, otherwise the next frame would select and complete the step
        // again.
        StopWaiting();
        Select();
    }

    private void StopWaiting()
    {
        if (_waiting != null)
        {
            _manager.Engine.Updated -= _waiting;
            _waiting = null;
        }
    }

    private void Select()
    {
        NetworkSettings settings = _manager.Settings;
        string host = settings.LocalGameServerMode ? NetAssist.LocalHostIP : settings.ServerEndPoint;
        _manager.ConnectionConfig = new ConnectionConfig(host, settings.ServerPort, ConnectionProtocol.Udp, ExchangeType.Binary, NetworkSecurity.TransportKey);
        OnComplete?.Invoke();
    }
}

/// <summary>Drops a connection left from before.</summary>
[State(StateType.Disconnect)]
public sealed class Disconnect : Scenario.Episode
{
    private readonly ConnectionManager _manager;

    public Disconnect(ConnectionManager manager)
    {
        _manager = manager;
    }

    public override void Start()
    {
        // Only an established connection is closed; with any other status the step just completes.
        if (_manager.Engine.CurrentStatus == NetworkEngine.Status.Connected)
        {
            _manager.Engine.CloseConnection();
        }

        OnComplete?.Invoke();
    }
}

/// <summary>Connects to the chosen address and waits for the transport to report the outcome.</summary>
[State(StateType.Connection)]
public sealed class Connection : Scenario.Episode
{
    private readonly ConnectionManager _manager;
    private Action<NetworkEngine.Status>? _observer;

    public Connection(ConnectionManager manager)
    {
        _manager = manager;
    }

    public override void Start()
    {
        // Removes an observer left by an earlier start, so a status change is not handled twice.
        StopObserving();
        _observer = OnStatus;
        // Subscribed before StartConnect so that a status raised during that call is not missed.
        _manager.Engine.StatusChanged += _observer;
        // A refused start fails the step at once, without waiting for a status.
        if (!_manager.Engine.StartConnect(_manager.ConnectionConfig))
        {
            StopObserving();
            OnFail?.Invoke();
        }
    }

    public override void Stop() => StopObserving();

    private void OnStatus(NetworkEngine.Status status)
    {
        string host = _manager.ConnectionConfig.Host;
        switch (status)
        {
            case NetworkEngine.Status.Connected:
                Log.Info("Connection state connectiong to server ip = " + host + ", begin auth");
                // Observation ends before completion, so a later drop of the connection is not
                // taken for a failure of this step.
                StopObserving();
                OnComplete?.Invoke();
                break;
            case NetworkEngine.Status.ConnectionInProcess:
                Log.Info("Connection state in progress ip = " + host, Log.Type.Client);
                break;
            case NetworkEngine.Status.Disconnected:
                Log.Error("Connection state disconnected while connecting game server, start from beginning");
                StopObserving();
                OnFail?.Invoke();
                break;
        }
    }

    private void StopObserving()
    {
        if (_observer != null)
        {
            _manager.Engine.StatusChanged -= _observer;
            _observer = null;
        }
    }
}

/// <summary>Authorizes the device on the new connection.</summary>
[State(StateType.Authorization)]
public sealed class Authorization : Scenario.Episode
{
    private readonly ConnectionManager _manager;
    private AuthTask? _task;

    public Authorization(ConnectionManager manager)
    {
        _manager = manager;
    }

    public override void Start()
    {
        var task = new AuthTask(_manager.Engine);
        // Set before Launch, because both callbacks accept only the task held in this field.
        _task = task;
        task.AddOnComplete(OnAuthCompleted);
        task.AddOnFail(OnAuthFailed);
        task.Launch();
    }

    public override void Stop()
    {
        _task?.Destroy();
        // With the field cleared, a late callback from the destroyed task no longer matches and is
        // ignored.
        _task = null;
    }

    private void OnAuthCompleted(AuthTask task)
    {
        if (!ReferenceEquals(task, _task))
        {
            return;
        }

        // Launched ahead of OnComplete because Hero takes its identity from this event, and the
        // manager's ConnectedProperly depends on Hero.Authenticated.
        new AuthCompletedEvent(task.AuthResultResponse!).Launch();
        OnComplete?.Invoke();
    }

    private void OnAuthFailed(AuthTask task)
    {
        if (ReferenceEquals(task, _task))
        {
            OnFail?.Invoke();
        }
    }
}
