using System.Diagnostics;

namespace Quenk.Threading;

/// <summary>
/// A one-shot or periodic timer whose runs are posted onto a fiber. Disposing it cancels it:
/// a run already posted finds the cancelled flag and does nothing.
/// </summary>
public sealed class TimerAction : IDisposable
{
    private readonly Action? _action;
    private readonly Action<int>? _actionWithElapsed;
    private readonly Scheduler _scheduler;
    private readonly Stopwatch _stopwatch = new();
    private readonly Action _run;
    private readonly object _timerLock = new();
    private Timer? _timer;
    private volatile bool _cancelled;

    internal TimerAction(Scheduler scheduler, Action? action, Action<int>? actionWithElapsed, long firstInMs, long intervalInMs, bool accurate)
    {
        _scheduler = scheduler;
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
    }

    internal void Start()
    {
        TimerActionPool.Add(this);
        _stopwatch.Start();
        lock (_timerLock)
        {
            if (_cancelled)
            {
                return;
            }

            _timer = new Timer(static s => ((TimerAction)s!).OnTimer(), this, FirstInterval, IsOneShot ? Timeout.Infinite : Interval);
        }
    }

    private void OnTimer()
    {
        if (_cancelled)
        {
            return;
        }

        if (IsOneShot)
        {
            // A fired one-shot leaves its scheduler and the process list at once, so they never grow with fired timers.
            ReleaseTimer();
            _scheduler.Remove(this);
            TimerActionPool.Remove(this);
        }

        _scheduler.Fiber.Enqueue(_run);
    }

    private void Run()
    {
        if (_cancelled)
        {
            return;
        }

        long elapsed = _stopwatch.ElapsedMilliseconds;
        if (elapsed == 0 && !IsAccurate)
        {
            return;
        }

        _stopwatch.Restart();
        if (_actionWithElapsed != null)
        {
            _actionWithElapsed((int)Math.Min(elapsed, int.MaxValue));
        }
        else
        {
            _action?.Invoke();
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
