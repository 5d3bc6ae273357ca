using Quenk.Server.Network;

namespace Quenk.Threading;

/// <summary>
/// A one-thread queue: everything enqueued runs in order, one thing at a time, with its timers
/// posting onto the same queue. Work enqueued before <see cref="Start"/> waits for it; the thread
/// exists only between Start and Stop, so a fiber that ends leaves nothing behind.
/// </summary>
public sealed class PoolFiber : IDisposable
{
    private const int IDLE_SLEEP_MS = 10;

    private readonly object _lock = new();
    private readonly List<(Delegate Operation, object? State)> _pending = new();
    private BaseThreadPool? _pool;
    private bool _running;

    /// <summary>A fiber whose timers fire from <paramref name="timers"/>; the platform's timers when null.</summary>
    public PoolFiber(string name, ITimerSource? timers = null)
    {
        Name = name;
        Scheduler = new Scheduler(this, timers ?? TimerSource.Platform);
    }

    public string Name { get; }

    public Scheduler Scheduler { get; }

    public bool IsRunning
    {
        get
        {
            lock (_lock)
            {
                return _running;
            }
        }
    }

    /// <summary>True when called from this fiber's own thread.</summary>
    public bool IsCurrentThread => ReferenceEquals(_current, this);

    [ThreadStatic]
    private static PoolFiber? _current;

    public void Start()
    {
        lock (_lock)
        {
            if (_running)
            {
                throw new ThreadStateException("Already Running");
            }

            _running = true;
            // On a manual clock each timer run is waited for by the thread advancing the clock, so a linger after
            // every run would add its length to every tick of a run that should take no real time.
            int linger = Scheduler.Source.IsManual ? 0 : BaseThreadPool.DEFAULT_LINGER_MS;
            _pool = new BaseThreadPool(Name, 1, 0, IDLE_SLEEP_MS, false, linger);
            _pool.AddOperation(0, MarkThread);
            foreach ((Delegate operation, object? state) in _pending)
            {
                if (operation is Action action)
                {
                    _pool.AddOperation(0, action);
                }
                else
                {
                    _pool.AddOperation(0, (Action<object?>)operation, state);
                }
            }

            _pending.Clear();
        }
    }

    /// <summary>Adds an action to the fiber's queue; false when the fiber has stopped or its queue is full.</summary>
    public bool Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        BaseThreadPool? pool = RunningPool(action, null, out bool held);
        return pool != null ? pool.AddOperation(0, action) : held;
    }

    /// <summary>
    /// Adds a call of <paramref name="operation"/> with <paramref name="state"/>; false when the fiber has
    /// stopped or its queue is full. A delegate made once and reused costs no allocation per call.
    /// </summary>
    public bool Enqueue(Action<object?> operation, object? state)
    {
        ArgumentNullException.ThrowIfNull(operation);
        BaseThreadPool? pool = RunningPool(operation, state, out bool held);
        return pool != null ? pool.AddOperation(0, operation, state) : held;
    }

    /// <summary>The pool to queue on; null when there is none, with the operation held for Start if the fiber has not started.</summary>
    private BaseThreadPool? RunningPool(Delegate operation, object? state, out bool held)
    {
        lock (_lock)
        {
            held = false;
            if (_running)
            {
                return _pool;
            }

            if (_pool == null)
            {
                _pending.Add((operation, state));
                held = true;
            }

            return null;
        }
    }

    public bool SheduleAsync(Action action) => Enqueue(action);

    /// <summary>Runs the action once on the fiber after <paramref name="firstInMs"/>.</summary>
    public IDisposable Schedule(Action action, long firstInMs) =>
        Scheduler.Schedule(action, null, firstInMs, 0, true);

    /// <summary>Runs the action on the fiber after <paramref name="firstInMs"/>, then every <paramref name="regularInMs"/>.</summary>
    public IDisposable ScheduleOnInterval(Action action, long firstInMs, long regularInMs, bool accurate = false) =>
        Scheduler.Schedule(action, null, firstInMs, Math.Max(1, regularInMs), accurate);

    /// <summary>As the plain form; the action gets the milliseconds since its previous run.</summary>
    public IDisposable ScheduleOnInterval(Action<int> action, long firstInMs, long regularInMs, bool accurate = false) =>
        Scheduler.Schedule(null, action, firstInMs, Math.Max(1, regularInMs), accurate);

    /// <summary>Stops the thread and every timer; queued work is discarded and the pool leaves the registry.</summary>
    public void Stop()
    {
        BaseThreadPool? pool;
        lock (_lock)
        {
            _running = false;
            pool = _pool;
            _pending.Clear();
        }

        Scheduler.DisposeAll();
        pool?.Terminate();
    }

    public void Dispose() => Stop();

    private void MarkThread() => _current = this;
}
