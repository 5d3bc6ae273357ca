namespace Quenk.Threading;

/// <summary>
/// One thread of a <see cref="FiberThreads"/>: it runs the work its fibers post, in order, and is itself the timer
/// source of those fibers. A fiber's timer (a room's next tick) waits in this thread's own queue of due times and
/// fires here, so a tick goes from due to running without a hop through the platform's timer thread and thread pool,
/// and a thread that has nothing to do sleeps exactly until its next due time or its next post.
/// </summary>
public sealed class SharedFiberThread : ITimerSource
{
    private const int IDLE_WAIT_MS = 1000;

    private readonly object _lock = new();
    private readonly PriorityQueue<Entry, long> _timers = new();
    private readonly List<Entry> _due = new();
    private List<(Action<object?> Operation, object? State)> _work = new();
    private List<(Action<object?> Operation, object? State)> _spare = new();
    private bool _waiting;

    internal SharedFiberThread(string name)
    {
        var thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public long ElapsedMilliseconds => SystemClock.Instance.ElapsedMilliseconds;

    public bool IsManual => false;

    /// <summary>Timers waiting on this thread, cancelled ones included until their due time passes.</summary>
    public int PendingTimers
    {
        get
        {
            lock (_lock)
            {
                return _timers.Count;
            }
        }
    }

    public IDisposable Start(Action<object?> callback, object? state, long dueMs, long periodMs)
    {
        var entry = new Entry(this, callback, state, periodMs);
        lock (_lock)
        {
            entry.Due = ElapsedMilliseconds + Math.Max(0, dueMs);
            entry.Queued = true;
            _timers.Enqueue(entry, entry.Due);
            WakeLocked();
        }

        return entry;
    }

    /// <summary>Queues a call of <paramref name="operation"/> on this thread.</summary>
    internal void Post(Action<object?> operation, object? state)
    {
        lock (_lock)
        {
            _work.Add((operation, state));
            WakeLocked();
        }
    }

    private void WakeLocked()
    {
        if (_waiting)
        {
            Monitor.Pulse(_lock);
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (_lock)
            {
                while (true)
                {
                    long now = ElapsedMilliseconds;
                    while (_timers.TryPeek(out Entry? entry, out long at) && at <= now)
                    {
                        _timers.Dequeue();
                        entry.Queued = false;
                        if (!entry.Cancelled)
                        {
                            _due.Add(entry);
                        }
                    }

                    if (_work.Count > 0 || _due.Count > 0)
                    {
                        break;
                    }

                    int wait = _timers.TryPeek(out _, out long next) ? (int)Math.Clamp(next - now, 1, IDLE_WAIT_MS) : IDLE_WAIT_MS;
                    _waiting = true;
                    Monitor.Wait(_lock, wait);
                    _waiting = false;
                }
            }

            // Due timers first: their runs are posted here and join the work taken just below.
            for (int i = 0; i < _due.Count; i++)
            {
                _due[i].Fire();
            }

            _due.Clear();
            List<(Action<object?> Operation, object? State)> batch;
            lock (_lock)
            {
                batch = _work;
                _work = _spare;
                _spare = batch;
            }

            for (int i = 0; i < batch.Count; i++)
            {
                (Action<object?> operation, object? state) = batch[i];
                try
                {
                    operation(state);
                }
                catch (Exception ex)
                {
                    Guard.Report(ex, "shared fiber thread");
                }
            }

            batch.Clear();
        }
    }

    /// <summary>One timer: due at an absolute time, a periodic one next due one period after its last due time.</summary>
    private sealed class Entry : IRearmableTimer, IDisposable
    {
        private readonly SharedFiberThread _owner;
        private readonly Action<object?> _callback;
        private readonly object? _state;
        private readonly long _periodMs;
        private volatile bool _cancelled;

        public Entry(SharedFiberThread owner, Action<object?> callback, object? state, long periodMs)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
            _periodMs = periodMs;
        }

        public long Due { get; set; }

        /// <summary>In the owner's queue of due times (read and written under the owner's lock).</summary>
        public bool Queued { get; set; }

        public bool Cancelled => _cancelled;

        /// <summary>A fired one-shot entry back in the queue, due <paramref name="dueMs"/> from now, with no new object.</summary>
        public bool Rearm(long dueMs)
        {
            lock (_owner._lock)
            {
                if (_cancelled || Queued || _periodMs > 0)
                {
                    return false;
                }

                Due = _owner.ElapsedMilliseconds + Math.Max(0, dueMs);
                Queued = true;
                _owner._timers.Enqueue(this, Due);
                _owner.WakeLocked();
                return true;
            }
        }

        public void Dispose() => _cancelled = true;

        public void Fire()
        {
            try
            {
                _callback(_state);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "shared fiber timer");
            }

            if (_periodMs > 0 && !_cancelled)
            {
                lock (_owner._lock)
                {
                    // A period missed entirely is skipped rather than run twice in a row.
                    long now = _owner.ElapsedMilliseconds;
                    Due = Math.Max(Due + _periodMs, now - _periodMs + 1);
                    Queued = true;
                    _owner._timers.Enqueue(this, Due);
                }
            }
        }
    }
}
