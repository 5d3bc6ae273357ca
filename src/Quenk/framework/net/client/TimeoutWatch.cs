namespace Quenk.Client.Network;

/// <summary>
/// Calls back once when a wait on the engine has lasted its time-out on the monotonic clock. It is checked
/// after each engine poll, so a time-out never fires between frames and a manual clock drives it in tests.
/// </summary>
internal sealed class TimeoutWatch
{
    private readonly NetworkEngine _engine;
    private readonly Action _onTimeout;
    private readonly Action<long> _observer;
    private long _startedAt;
    private long _timeoutMs;
    private bool _isRunning;

    public TimeoutWatch(NetworkEngine engine, Action onTimeout)
    {
        _engine = engine;
        _onTimeout = onTimeout;
        _observer = OnUpdate;
    }

    /// <summary>Starts waiting from now; <see cref="long.MaxValue"/> never runs out.</summary>
    public void Start(long timeoutMs)
    {
        Stop();
        _startedAt = TimeInfo.ElapsedMilliseconds;
        _timeoutMs = timeoutMs;
        _isRunning = true;
        _engine.Updated += _observer;
    }

    public void Stop()
    {
        if (_isRunning)
        {
            _isRunning = false;
            _engine.Updated -= _observer;
        }
    }

    private void OnUpdate(long now)
    {
        if (_isRunning && _timeoutMs != long.MaxValue && now - _startedAt >= _timeoutMs)
        {
            Stop();
            _onTimeout();
        }
    }
}
