namespace Quenk.Threading;

/// <summary>
/// A one-shot or periodic timer whose runs are posted onto a fiber. Disposing it cancels it:
/// a run already posted finds the cancelled flag and does nothing. On a manual timer source each
/// firing waits until its run has been done on the fiber, so advancing the clock runs the fiber's
/// timers in due order, each seeing the clock at its own due time. A timer made by <see cref="PoolFiber.CreateTimer"/>
/// runs once each time it is armed and stays registered until disposed, so a timer armed again after every run (a
/// room's tick) makes no new object per run.
/// </summary>
public sealed class TimerAction : IDisposable
{
    private const int MANUAL_RUN_WAIT_MS = 10_000;

    private readonly Action? _action;
    private readonly Action<int>? _actionWithElapsed;
    private readonly Scheduler _scheduler;
    private readonly ITimerSource _source;
    private readonly Action _run;
    private readonly object _timerLock = new();
    private IDisposable? _timer;
    private long _lastRunAt;
    private long _fired;
    private long _ran;
    private volatile bool _cancelled;
    private readonly bool _rearmable;

    internal TimerAction(Scheduler scheduler, Action? action, Action<int>? actionWithElapsed, long firstInMs, long intervalInMs, bool accurate, bool rearmable = false)
    {
        _rearmable = rearmable;
        _scheduler = scheduler;
        _source = scheduler.Source;
        _action = action;
        _actionWithElapsed = actionWithElapsed;
        FirstInterval = Math.Max(0, firstInMs);
        Interval = intervalInMs;
        IsAccurate = accurate;
        _run = Run;
    }

    public long FirstInterval { get; }

    /// <summary>Milliseconds between runs; 0 or less for a one-shot timer.</summary>
    public long Interval { get; }

    /// <summary>An accurate timer also runs when no millisecond has passed since its previous run.</summary>
    public bool IsAccurate { get; }

    public bool IsCancelled => _cancelled;

    /// <summary>Name of the fiber the timer posts onto.</summary>
    public string FiberName => _scheduler.Fiber.Name;

    private bool IsOneShot => Interval <= 0;

    /// <summary>Takes every timer out of the set under its lock and disposes them outside it.</summary>
    internal static void DisposeAll(object sync, HashSet<TimerAction> timers)
    {
        TimerAction[] taken;
        lock (sync)
        {
            taken = new TimerAction[timers.Count];
            timers.CopyTo(taken);
            timers.Clear();
        }

        foreach (TimerAction timer in taken)
        {
            timer.Dispose();
        }
    }

    public void Dispose()
    {
        _cancelled = true;
        ReleaseTimer();
        _scheduler.Remove(this);
        TimerActionPool.Remove(this);
        lock (_timerLock)
        {
            Monitor.PulseAll(_timerLock);
        }
    }

    /// <summary>
    /// Runs the action of a timer made by <see cref="PoolFiber.CreateTimer"/> once more, <paramref name="delayMs"/>
    /// from now; false once the timer is disposed. Arming a timer that is still waiting moves its due time.
    /// </summary>
    public bool Arm(long delayMs)
    {
        if (!_rearmable)
        {
            throw new InvalidOperationException("only a timer made by CreateTimer is armed again");
        }

        long due = Math.Max(0, delayMs);
        lock (_timerLock)
        {
            if (_cancelled)
            {
                return false;
            }

            Volatile.Write(ref _lastRunAt, _source.ElapsedMilliseconds);
            bool moved = _timer switch
            {
                IRearmableTimer own => own.Rearm(due),
                Timer platform => platform.Change(due, Timeout.Infinite),
                _ => false,
            };
            if (!moved)
            {
                _timer?.Dispose();
                _timer = _source.Start(static s => ((TimerAction)s!).OnTimer(), this, due, 0);
            }

            return true;
        }
    }

    /// <summary>Registers a timer made by <see cref="PoolFiber.CreateTimer"/>, which waits for its first <see cref="Arm"/>.</summary>
    internal void Register()
    {
        TimerActionPool.Add(this);
        if (_cancelled)
        {
            // Disposed with its fiber's timers between its making and here: it must not stay listed.
            TimerActionPool.Remove(this);
        }
    }

    internal void Start()
    {
        TimerActionPool.Add(this);
        Volatile.Write(ref _lastRunAt, _source.ElapsedMilliseconds);
        lock (_timerLock)
        {
            if (_cancelled)
            {
                // Disposed with its fiber's timers between its scheduling and its start (the context ended on
                // another thread): Dispose found it not yet listed, so it leaves the list here.
                TimerActionPool.Remove(this);
                return;
            }

            _timer = _source.Start(static s => ((TimerAction)s!).OnTimer(), this, FirstInterval, IsOneShot ? 0 : Interval);
        }
    }

    private void OnTimer()
    {
        if (_cancelled)
        {
            return;
        }

        if (IsOneShot && !_rearmable)
        {
            // A fired one-shot leaves its scheduler and the process list at once, so they never grow with fired timers.
            ReleaseTimer();
            _scheduler.Remove(this);
            TimerActionPool.Remove(this);
        }

        PoolFiber fiber = _scheduler.Fiber;
        if (!_source.IsManual)
        {
            fiber.Enqueue(_run);
            return;
        }

        long ticket = Interlocked.Increment(ref _fired);
        if (fiber.IsCurrentThread)
        {
            // The clock was advanced from this fiber's own work: the run cannot wait behind it, so it runs here.
            Run();
        }
        else if (fiber.IsRunning && fiber.Enqueue(_run))
        {
            WaitForRun(ticket, fiber);
        }
        else
        {
            SignalRan();
        }
    }

    private void WaitForRun(long ticket, PoolFiber fiber)
    {
        long giveUpAt = Environment.TickCount64 + MANUAL_RUN_WAIT_MS;
        lock (_timerLock)
        {
            while (Interlocked.Read(ref _ran) < ticket && !_cancelled && fiber.IsRunning)
            {
                long left = giveUpAt - Environment.TickCount64;
                if (left <= 0)
                {
                    Log.Warning("Timer on fiber " + fiber.Name + " did not run within " + MANUAL_RUN_WAIT_MS + " ms of its manual firing", Log.Type.Server);
                    return;
                }

                Monitor.Wait(_timerLock, (int)Math.Min(left, 100));
            }
        }
    }

    private void Run()
    {
        try
        {
            if (_cancelled)
            {
                return;
            }

            long now = _source.ElapsedMilliseconds;
            long elapsed = now - Volatile.Read(ref _lastRunAt);
            if (elapsed == 0 && !IsAccurate)
            {
                return;
            }

            Volatile.Write(ref _lastRunAt, now);
            if (_actionWithElapsed != null)
            {
                _actionWithElapsed((int)Math.Clamp(elapsed, 0, int.MaxValue));
            }
            else
            {
                _action?.Invoke();
            }
        }
        finally
        {
            if (_source.IsManual)
            {
                SignalRan();
            }
        }
    }

    private void SignalRan()
    {
        lock (_timerLock)
        {
            Interlocked.Increment(ref _ran);
            Monitor.PulseAll(_timerLock);
        }
    }

    private void ReleaseTimer()
    {
        lock (_timerLock)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }
}
