using Quenk.Server.Network;

namespace Quenk.Threading;

/// <summary>
/// A one-thread queue: everything enqueued runs in order, one thing at a time, with its timers
/// posting onto the same queue. Work enqueued before <see cref="Start"/> waits for it. A fiber has a thread of
/// its own, which exists only between Start and Stop, or runs on the threads of a shared <see cref="FiberThreads"/>
/// (one piece at a time, on whichever of them is free); either way a fiber that ends leaves nothing behind.
/// </summary>
public sealed class PoolFiber : IDisposable
{
    private const int IDLE_SLEEP_MS = 10;

    private readonly object _lock = new();
    private static readonly Action<object?> _drainShared = static s => ((PoolFiber)s!).DrainShared();
    private static readonly ContextCallback _runBatch = static s =>
    {
        var fiber = (PoolFiber)s!;
        fiber.RunBatch(fiber._draining);
    };
    private static readonly object _liveSync = new();
    private static readonly Dictionary<string, int> _live = new();

    private readonly List<(Delegate Operation, object? State)> _pending = new();
    private readonly SharedFiberThread? _shared;
    private BaseThreadPool? _pool;
    private bool _running;

    // Shared threads: the fiber's own queue, and whether a drain of it is queued on its thread or running there.
    private List<(Delegate Operation, object? State)> _queue = new();
    private List<(Delegate Operation, object? State)> _draining = new();
    private bool _drainQueued;
    private bool _started;

    // The flow that started a fiber on shared threads: its work runs in it, as a thread of its own made at the start
    // would (log captures and the tests' error-line watch follow the flow, not the thread).
    private ExecutionContext? _flow;

    /// <summary>
    /// A fiber whose timers fire from <paramref name="timers"/> (the platform's timers when null), on a thread of its
    /// own or, when <paramref name="shared"/> is given and the timers are the platform's, on those threads, one of which
    /// holds its timers. A fiber on a manual clock always has its own thread: its timers' runs are waited for
    /// by the thread that advances the clock, which may be a shared one.
    /// </summary>
    public PoolFiber(string name, ITimerSource? timers = null, FiberThreads? shared = null)
    {
        Name = name;
        ITimerSource source = timers ?? TimerSource.Platform;
        if (shared != null && ReferenceEquals(source, TimerSource.Platform))
        {
            _shared = shared.Assign();
            source = _shared;
        }

        Scheduler = new Scheduler(this, source);
    }

    /// <summary>Fibers with this name started and not yet stopped, whether on their own threads or shared ones.</summary>
    public static int CountLive(string name)
    {
        lock (_liveSync)
        {
            return _live.TryGetValue(name, out int n) ? n : 0;
        }
    }

    /// <summary>True when the fiber runs on shared threads rather than one of its own.</summary>
    public bool IsShared => _shared != null;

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
            _started = true;
            CountStarted(+1);
            if (_shared != null)
            {
                _flow = ExecutionContext.Capture();
                _queue.AddRange(_pending);
                _pending.Clear();
                if (_queue.Count > 0)
                {
                    _drainQueued = true;
                    _shared.Post(_drainShared, this);
                }

                return;
            }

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
        if (_shared != null)
        {
            return EnqueueShared(action, null);
        }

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
        if (_shared != null)
        {
            return EnqueueShared(operation, state);
        }

        BaseThreadPool? pool = RunningPool(operation, state, out bool held);
        return pool != null ? pool.AddOperation(0, operation, state) : held;
    }

    /// <summary>Queues on the fiber's own list; the first item after an empty one queues a drain on the fiber's thread.</summary>
    private bool EnqueueShared(Delegate operation, object? state)
    {
        lock (_lock)
        {
            if (!_running)
            {
                if (_started)
                {
                    return false;
                }

                _pending.Add((operation, state));
                return true;
            }

            _queue.Add((operation, state));
            if (_drainQueued)
            {
                return true;
            }

            _drainQueued = true;
        }

        _shared!.Post(_drainShared, this);
        return true;
    }

    /// <summary>
    /// Runs what the fiber has queued, as this fiber (so <see cref="IsCurrentThread"/> holds), then hands the thread
    /// back: work queued meanwhile gets a drain of its own behind the other fibers' work queued for the threads.
    /// </summary>
    private void DrainShared()
    {
        List<(Delegate Operation, object? State)> batch;
        lock (_lock)
        {
            if (!_running)
            {
                _drainQueued = false;
                return;
            }

            batch = _queue;
            _queue = _draining;
            _draining = batch;
        }

        ExecutionContext? flow = _flow;
        if (flow != null)
        {
            ExecutionContext.Run(flow, _runBatch, this);
        }
        else
        {
            RunBatch(batch);
        }

        bool again;
        lock (_lock)
        {
            again = _running && _queue.Count > 0;
            if (!again)
            {
                _drainQueued = false;
            }
        }

        if (again)
        {
            _shared!.Post(_drainShared, this);
        }
    }

    private void RunBatch(List<(Delegate Operation, object? State)> batch)
    {
        PoolFiber? outer = _current;
        _current = this;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                if (!Volatile.Read(ref _running))
                {
                    break;
                }

                (Delegate operation, object? state) = batch[i];
                try
                {
                    if (operation is Action action)
                    {
                        action();
                    }
                    else
                    {
                        ((Action<object?>)operation)(state);
                    }
                }
                catch (Exception ex)
                {
                    Guard.Report(ex, "fiber " + Name);
                }
            }
        }
        finally
        {
            _current = outer;
            batch.Clear();
        }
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

    /// <summary>
    /// A timer that runs the action on the fiber once each time it is armed (<see cref="TimerAction.Arm"/>) until it is
    /// disposed: work that schedules its own next run keeps one timer instead of making one per run.
    /// </summary>
    public TimerAction CreateTimer(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Scheduler.Create(action);
    }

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
            if (_running)
            {
                CountStarted(-1);
            }

            _running = false;
            pool = _pool;
            _pending.Clear();
            _queue.Clear();
        }

        Scheduler.DisposeAll();
        if (_shared == null)
        {
            pool?.Terminate();
        }
    }

    public void Dispose() => Stop();

    private void MarkThread() => _current = this;

    private void CountStarted(int change)
    {
        lock (_liveSync)
        {
            int n = (_live.TryGetValue(Name, out int was) ? was : 0) + change;
            if (n == 0)
            {
                _live.Remove(Name);
            }
            else
            {
                _live[Name] = n;
            }
        }
    }
}
