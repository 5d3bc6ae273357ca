namespace Quenk.Threading;

/// <summary>
/// One thread of a <see cref="FiberThreads"/>: the timer source of the fibers given to it, and one of the set's
/// threads that run the work every fiber of the set posts. A fiber's timer (a room's next tick) waits in this thread's
/// own queue of due times and fires here, so a tick goes from due to queued without a hop through the platform's
/// timer thread; the run it queues is taken by whichever thread of the set is free first. A thread that has nothing to
/// do sleeps until its next due time or until it is woken for queued work.
/// </summary>
public sealed class SharedFiberThread : ITimerSource
{
    private const int IDLE_WAIT_MS = 1000;

    [ThreadStatic]
    private static SharedFiberThread? _running;

    private readonly object _lock = new();
    private readonly FiberThreads _set;
    private readonly PriorityQueue<Entry, long> _timers = new();
    private readonly List<Entry> _due = new();
    private long _nextDue = long.MaxValue;
    private volatile bool _waiting;

    internal SharedFiberThread(FiberThreads set, string name)
    {
        _set = set;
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

    /// <summary>The set's thread the caller runs on, or null on any other thread.</summary>
    internal static SharedFiberThread? Running => _running;

    internal FiberThreads Set => _set;

    /// <summary>The earliest due time in this thread's queue; long.MaxValue when it is empty.</summary>
    internal long NextDue => Volatile.Read(ref _nextDue);

    /// <summary>True while this thread sleeps on its lock, so that it fires its own timers when they come due.</summary>
    internal bool IsAsleep => _waiting;

    public IDisposable Start(Action<object?> callback, object? state, long dueMs, long periodMs)
    {
        var entry = new Entry(this, callback, state, periodMs);
        lock (_lock)
        {
            EnqueueLocked(entry, ElapsedMilliseconds + Math.Max(0, dueMs));
            WakeLocked();
        }

        return entry;
    }

    /// <summary>Queues a call of <paramref name="operation"/> for the set's threads.</summary>
    internal void Post(Action<object?> operation, object? state) => _set.Post(operation, state);

    /// <summary>Wakes this thread when it sleeps; false when it does not (it is running, or another waker was first).</summary>
    internal bool TryWake()
    {
        if (!_waiting)
        {
            return false;
        }

        lock (_lock)
        {
            if (!_waiting)
            {
                return false;
            }

            _waiting = false;
            Monitor.Pulse(_lock);
            return true;
        }
    }

    /// <summary>
    /// Moves this thread's timers that are past due into <paramref name="into"/> when this thread has not taken them
    /// itself by now (it lost its core, or runs something long); false when its lock is held at the moment.
    /// </summary>
    internal bool TryTakeOverdue(long now, List<Entry> into)
    {
        if (Volatile.Read(ref _nextDue) >= now || !Monitor.TryEnter(_lock))
        {
            return false;
        }

        try
        {
            TakeDueLocked(now, into);
            return true;
        }
        finally
        {
            Monitor.Exit(_lock);
        }
    }

    private void EnqueueLocked(Entry entry, long due)
    {
        entry.Due = due;
        entry.Queued = true;
        _timers.Enqueue(entry, due);
        Volatile.Write(ref _nextDue, _timers.TryPeek(out _, out long next) ? next : long.MaxValue);
    }

    private void TakeDueLocked(long now, List<Entry> into)
    {
        while (_timers.TryPeek(out Entry? entry, out long at) && at <= now)
        {
            _timers.Dequeue();
            entry.Queued = false;
            if (!entry.Cancelled)
            {
                into.Add(entry);
            }
        }

        Volatile.Write(ref _nextDue, _timers.TryPeek(out _, out long next) ? next : long.MaxValue);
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
        _running = this;
        while (true)
        {
            double nap = 0;
            lock (_lock)
            {
                while (true)
                {
                    long now = ElapsedMilliseconds;
                    TakeDueLocked(now, _due);
                    if (_due.Count > 0 || _set.HasWork)
                    {
                        break;
                    }

                    int wait = IDLE_WAIT_MS;

                    // A thread that is awake may be held (by long work, or waiting for a core) past its next due
                    // time: this one wakes a millisecond after it to take those timers if they are still there.
                    long watched = _set.EarliestDueAwake(this);
                    long next = _timers.TryPeek(out _, out long first) ? first : long.MaxValue;
                    if (watched < long.MaxValue - 1)
                    {
                        next = Math.Min(next, watched + 1);
                    }

                    if (next < long.MaxValue)
                    {
                        // A due time less than a millisecond away is slept to exactly; a whole-millisecond wait
                        // would overshoot it by the fraction of the millisecond already begun.
                        double left = next - PreciseSleep.Now();
                        if (PreciseSleep.Available && left < 1)
                        {
                            nap = left;
                            break;
                        }

                        wait = PreciseSleep.Available ? (int)Math.Min(left, IDLE_WAIT_MS) : (int)Math.Clamp(next - now, 1, IDLE_WAIT_MS);
                    }

                    // Posters read the flag after counting their work in, and this thread reads the count after
                    // setting the flag: one of the two sees the other, so no work is left with every thread asleep.
                    _waiting = true;
                    Interlocked.MemoryBarrier();
                    if (!_set.HasWork)
                    {
                        Monitor.Wait(_lock, wait);
                    }

                    _waiting = false;
                }
            }

            if (nap > 0)
            {
                PreciseSleep.For(nap);
                continue;
            }

            FireDue();
            RunQueued();
        }
    }

    /// <summary>Fires the due timers taken, then those of the set's other threads that are overdue and not yet taken.</summary>
    private void FireDue()
    {
        _set.TakeOverdue(this, ElapsedMilliseconds, _due);

        // Their runs are queued for the set's threads; this one takes the first of them just below.
        for (int i = 0; i < _due.Count; i++)
        {
            _due[i].Fire();
        }

        _due.Clear();
    }

    /// <summary>Runs queued work until there is none, or until a timer of this thread is due.</summary>
    private void RunQueued()
    {
        while (_set.TryTake(out (Action<object?> Operation, object? State) work))
        {
            try
            {
                work.Operation(work.State);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "shared fiber thread");
            }

            if (Volatile.Read(ref _nextDue) <= ElapsedMilliseconds)
            {
                return;
            }
        }
    }

    /// <summary>One timer: due at an absolute time, a periodic one next due one period after its last due time.</summary>
    internal sealed class Entry : IRearmableTimer, IDisposable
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

                _owner.EnqueueLocked(this, _owner.ElapsedMilliseconds + Math.Max(0, dueMs));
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
                    _owner.EnqueueLocked(this, Math.Max(Due + _periodMs, now - _periodMs + 1));
                    _owner.WakeLocked();
                }
            }
        }
    }
}
