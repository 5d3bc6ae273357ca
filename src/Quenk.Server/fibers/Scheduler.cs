namespace Quenk.Threading;

/// <summary>The timers of one fiber, fired by the fiber's timer source.</summary>
public sealed class Scheduler
{
    private readonly object _lock = new();
    private readonly HashSet<TimerAction> _timers = new();

    internal Scheduler(PoolFiber fiber, ITimerSource source)
    {
        Fiber = fiber;
        Source = source;
    }

    /// <summary>Where the timers get their calls and time from.</summary>
    public ITimerSource Source { get; }

    internal PoolFiber Fiber { get; }

    /// <summary>Number of timers not yet fired (one-shot), or not yet disposed (periodic and re-armed ones).</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _timers.Count;
            }
        }
    }

    internal TimerAction Schedule(Action? action, Action<int>? actionWithElapsed, long firstInMs, long intervalInMs, bool accurate)
    {
        var timer = new TimerAction(this, action, actionWithElapsed, firstInMs, intervalInMs, accurate);
        lock (_lock)
        {
            _timers.Add(timer);
        }

        timer.Start();
        return timer;
    }

    /// <summary>A one-shot timer that is armed (and armed again) by its owner; registered now, started by its first arming.</summary>
    internal TimerAction Create(Action action)
    {
        var timer = new TimerAction(this, action, null, 0, 0, true, rearmable: true);
        lock (_lock)
        {
            _timers.Add(timer);
        }

        timer.Register();
        return timer;
    }

    internal void Remove(TimerAction timer)
    {
        lock (_lock)
        {
            _timers.Remove(timer);
        }
    }

    internal void DisposeAll()
    {
        TimerAction.DisposeAll(_lock, _timers);
    }
}
