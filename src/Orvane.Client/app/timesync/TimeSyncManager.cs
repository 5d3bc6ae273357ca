using Orvane.TimeSync.Network;
using Quenk.Client.Network;
using Quenk.Client.Timing;

namespace Orvane.Client;

/// <summary>
/// Keeps the global clock in step with the server's and estimates the one-way latency. Every 2 s while
/// connected and authorized it asks the server's time; the answer pairs the client's send time with the
/// server's time (a route). Each time-sync event the server streams is measured against the latest route
/// written before it: the round trip is the difference between the client's and the server's elapsed
/// times since that route, the latency half of it, and the event adds one offset sample to the global clock.
/// </summary>
public sealed class TimeSyncManager : BaseManager<TimeSyncManager>, IDisposable
{
    private const int DEFAULT_RESET_SYNC_DELAY_IN_ATTEMPTS = 30;

    private readonly NetworkEngine _engine;
    private readonly Func<bool> _connectedProperly;
    private readonly ServerEventObserver<TimeSyncEvent> _observer;
    private readonly TimingUpdate? _update;
    private int _resetSyncCounterAfterAttemts = DEFAULT_RESET_SYNC_DELAY_IN_ATTEMPTS;
    private float _sendRefreshRequestTimer = 2.0f;
    private RouteTimeData? _preparingRoute;
    private RouteTimeData? _currentRoute;
    private RouteTimeData? _previousRoute;

    public TimeSyncManager()
        : this(NetworkEngine.Instance, () => ConnectionManager.Instance.ConnectedProperly, registerFrameUpdate: true)
    {
    }

    /// <param name="registerFrameUpdate">False when the owner calls <see cref="UpdateRefreshRequest"/> itself.</param>
    public TimeSyncManager(NetworkEngine engine, Func<bool> connectedProperly, bool registerFrameUpdate)
    {
        _engine = engine;
        _connectedProperly = connectedProperly;
        _observer = new ServerEventObserver<TimeSyncEvent>(engine);
        _observer.Subscribe(OnTimeSyncEvent);
        if (registerFrameUpdate)
        {
            _update = new TimingUpdate(OnUpdate);
        }
    }

    /// <summary>The latest one-way latency estimate in ms.</summary>
    public long CurrentPingTimestamp { get; internal set; }

    /// <summary>Seconds between two clock requests.</summary>
    public float SendRefreshRequestPeriod { get; set; } = 2.0f;

    /// <summary>Seconds left until the next request.</summary>
    public float SendRefreshRequestTimer => _sendRefreshRequestTimer;

    /// <summary>Clock requests sent so far.</summary>
    public int RequestsSent { get; private set; }

    /// <summary>Time-sync events taken so far.</summary>
    public int EventsTaken { get; private set; }

    /// <summary>Re-arms the sample reset: it happens again after 30 further events.</summary>
    public void ResetTimeSync() => _resetSyncCounterAfterAttemts = DEFAULT_RESET_SYNC_DELAY_IN_ATTEMPTS;

    /// <summary>The per-frame step: counts down while connected properly and sends a request when due.</summary>
    public void UpdateRefreshRequest(float deltaTime)
    {
        if (!_connectedProperly())
        {
            return;
        }

        _sendRefreshRequestTimer -= deltaTime;
        if (_sendRefreshRequestTimer >= 0f)
        {
            return;
        }

        _sendRefreshRequestTimer = SendRefreshRequestPeriod;
        var task = new TimeSyncTask(_engine);
        _preparingRoute = new RouteTimeData { ClientSendTimestamp = TimeInfo.LocalTimestamp };
        RequestsSent++;
        task.AddOnComplete(OnRequestAnswered);
        task.Launch();
    }

    /// <summary>Measures one server time against the routes and adds its offset sample.</summary>
    public void SyncTime(long ts)
    {
        EventsTaken++;
        if (_resetSyncCounterAfterAttemts == 0)
        {
            TimeInfo.ResetTimeSync();
        }

        _resetSyncCounterAfterAttemts--;
        long roundTrip = 0;
        if (_currentRoute != null)
        {
            RouteTimeData? route = ts < _currentRoute.ServerReceivedTimestamp ? _previousRoute : _currentRoute;
            if (route != null)
            {
                long now = TimeInfo.LocalTimestamp;
                roundTrip = Math.Abs((now - route.ClientSendTimestamp) - (ts - route.ServerReceivedTimestamp));
            }
        }

        CurrentPingTimestamp = roundTrip / 2;
        TimeInfo.SyncTime(ts, CurrentPingTimestamp);
    }

    /// <summary>Takes a route as an answered request would.</summary>
    internal void AddRouteForTest(long clientSend, long serverReceived)
    {
        _previousRoute = _currentRoute;
        _currentRoute = new RouteTimeData { ClientSendTimestamp = clientSend, ServerReceivedTimestamp = serverReceived };
    }

    public void Dispose()
    {
        _observer.Unsubscribe();
        _update?.Stop();
    }

    private void OnUpdate() => UpdateRefreshRequest(FrameLoop.DeltaTime);

    private void OnTimeSyncEvent(TimeSyncEvent e) => SyncTime(e.ServerTimestamp.Value);

    private void OnRequestAnswered(TimeSyncTask task)
    {
        if (_preparingRoute == null)
        {
            return;
        }

        _preparingRoute.ServerReceivedTimestamp = task.TimestampWhenServerRecievedRefresh;
        _previousRoute = _currentRoute;
        _currentRoute = _preparingRoute;
        _preparingRoute = null;
    }

    /// <summary>A reference pair of the client's send time and the server's answer time.</summary>
    public sealed class RouteTimeData
    {
        public long ClientSendTimestamp;

        public long ServerReceivedTimestamp;
    }
}
