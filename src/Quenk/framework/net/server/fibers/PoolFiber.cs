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
    private readonly List<Action> _pending = new();
    private BaseThreadPool? _pool;
    private bool _running;

    public PoolFiber(string name)
    {
        Name = name;
        Scheduler = new Scheduler(this);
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
            _pool = new BaseThreadPool(Name, 1, 0, IDLE_SLEEP_MS, false);
            _pool.AddOperation(0, MarkThread);
            foreach (Action action in _pending)
            {
                _pool.AddOperation(0, action);
            }

            _pending.Clear();
        }
    }

    /// <summary>Adds an action to the fiber's queue; false when the fiber has stopped or its queue is full.</summary>
    public bool Enqueue(Action action)
    {
        BaseThreadPool? pool;
        lock (_lock)
        {
            if (!_running)
            {
                if (_pool != null)
                {
                    return false;
                }

                _pending.Add(action);
                return true;
            }

            pool = _pool;
        }

        return pool!.AddOperation(0, action);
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
