namespace Quenk.Server.Network;

/// <summary>
/// A fixed set of worker threads, each with its own queue. An operation goes to the queue of its key
/// modulo the thread count, so all work of one key runs in order on one thread.
/// </summary>
public partial class BaseThreadPool
{
    /// <summary>Queue length above which every new operation is reported.</summary>
    public const int WarningActions = 2048;

    /// <summary>Slots of one queue; the last stays empty and ends a batch.</summary>
    public const int MaxActions = 10240;

    private static readonly object _registryLock = new();
    private static readonly List<BaseThreadPool> _registry = new();

    private readonly int _threadCount;
    private readonly int _mandatoryTimeout;
    private readonly int _suspendTimeout;
    private readonly bool _canSubstitute;
    private readonly int _lingerMs;
    private readonly Slot[] _slots;
    private readonly LogThrottle _longQueueLine = new();
    private readonly LogThrottle _droppedLine = new();

    /// <summary>The operation run last, kept for the warning line; its name is looked up only when that line is written.</summary>
    private volatile Delegate? _lastOperation;

    static BaseThreadPool()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => TerminateAll();
    }

    /// <summary>
    /// A pool of <paramref name="threadCount"/> threads; each sleeps <paramref name="lingerMs"/> after a batch before it
    /// waits to be woken (0: it waits at once, for work that comes one item at a time from a waiting caller).
    /// </summary>
    public BaseThreadPool(string name, int threadCount, int mandatoryTimeout, int suspendTimeout, bool canSubstitute, int lingerMs = DEFAULT_LINGER_MS)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threadCount, 1);
        ThreadName = name;
        _threadCount = threadCount;
        _mandatoryTimeout = Math.Max(0, mandatoryTimeout);
        _suspendTimeout = Math.Max(1, suspendTimeout);
        _canSubstitute = canSubstitute;
        _lingerMs = Math.Max(0, lingerMs);
        _slots = new Slot[threadCount];
        for (int i = 0; i < threadCount; i++)
        {
            _slots[i] = new Slot(new ThreadParams(i, _mandatoryTimeout, _suspendTimeout));
        }

        lock (_registryLock)
        {
            _registry.Add(this);
        }

        for (int i = 0; i < threadCount; i++)
        {
            StartThread(_slots[i], _slots[i].Params, null);
        }
    }

    public string ThreadName { get; }

    public int ThreadCount => _threadCount;

    /// <summary>True once the pool has been terminated; it accepts nothing more.</summary>
    public bool IsTerminated { get; private set; }

    /// <summary>Number of pools alive in the process.</summary>
    public static int RegisteredCount
    {
        get
        {
            lock (_registryLock)
            {
                return _registry.Count;
            }
        }
    }

    /// <summary>The pools alive in the process at this moment.</summary>
    internal static BaseThreadPool[] SnapshotRegistered()
    {
        lock (_registryLock)
        {
            return _registry.ToArray();
        }
    }

    /// <summary>Number of live pools with the given name.</summary>
    public static int CountRegistered(string name)
    {
        int n = 0;
        lock (_registryLock)
        {
            foreach (BaseThreadPool pool in _registry)
            {
                if (pool.ThreadName == name)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Terminates every pool of the process; also run when the process exits.</summary>
    public static void TerminateAll()
    {
        BaseThreadPool[] pools;
        lock (_registryLock)
        {
            pools = _registry.ToArray();
        }

        foreach (BaseThreadPool pool in pools)
        {
            pool.Terminate();
        }
    }

    /// <summary>The queue index a key maps to.</summary>
    public int IndexOf(int key) => (int)((uint)key % (uint)_threadCount);

    /// <summary>Queues an operation on the thread of <paramref name="index"/>; false when it was dropped.</summary>
    public bool AddOperation(int index, Action operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return Add(index, operation, null);
    }

    /// <summary>
    /// Queues a call of <paramref name="operation"/> with <paramref name="state"/>; false when it was dropped.
    /// A delegate made once and reused with a new state each time costs no allocation per operation.
    /// </summary>
    public bool AddOperation(int index, Action<object?> operation, object? state)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return Add(index, operation, state);
    }

    /// <summary>The operation is an <see cref="Action"/> or an <see cref="Action{T}"/> of object with its state.</summary>
    private bool Add(int index, Delegate operation, object? state)
    {
        int i = IndexOf(index);
        Slot slot = _slots[i];
        int count;
        bool dropped = false;
        bool wake = false;
        ThreadParams? replaced = null;
        lock (slot.Lock)
        {
            if (slot.Params.Terminated)
            {
                return false;
            }

            // The check and the store share this lock, so two producers can never both pass a full check.
            count = slot.Count;
            if (count >= MaxActions - 1)
            {
                dropped = true;
            }
            else
            {
                if (_canSubstitute && count > WarningActions && slot.Params.PrimaryDequeued && !slot.Substituted)
                {
                    replaced = slot.Params;
                    replaced.Working = false;
                    slot.Params = new ThreadParams(i, _mandatoryTimeout, _suspendTimeout);
                    slot.Spare = new WorkItem[MaxActions];
                    slot.Substituted = true;
                }

                slot.Queue[count] = new WorkItem(operation, state);
                slot.Count = count + 1;
                wake = slot.Idle;
                slot.Idle = false;
            }
        }

        // Signalled outside the lock, so the woken thread does not spin on a lock its producer still holds.
        // A pool thread that queues work wakes its consumers once, after its current action, however many
        // operations that action queued: one broadcast then costs one wake per write thread, not one per peer.
        if (wake && !DeferWake(slot.Signal))
        {
            slot.Signal.Set();
        }

        // A long queue is reported on every operation added to it: one line per interval and kind, with the count.
        if (dropped)
        {
            if (_droppedLine.Pass(out long held))
            {
                Log.Info("#Thread, BaseThreadPool suspened " + ThreadName + " index = " + i + ", queue count = " + count
                    + ", action = " + operation.Method.Name + LogThrottle.Tail(held), Log.Type.Server);
            }

            return false;
        }

        if (count >= WarningActions && _longQueueLine.Pass(out long longHeld))
        {
            Log.Info("#Thread, BaseThreadPool " + ThreadName + " index = " + i + ",  queue count = " + count
                + ", action = " + operation.Method.Name + ", lastOperationName = " + (_lastOperation?.Method.Name ?? string.Empty)
                + LogThrottle.Tail(longHeld), Log.Type.Server);
        }

        if (replaced != null)
        {
            StartThread(slot, slot.Params, slot.Thread);
        }

        return true;
    }

    /// <summary>
    /// Waits until every operation queued before this call has run, or the timeout passes.
    /// Called from one of this pool's own threads it does not wait for that thread.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        using var done = new CountdownEvent(_threadCount);
        for (int i = 0; i < _threadCount; i++)
        {
            if (_slots[i].Thread == Thread.CurrentThread || !AddOperation(i, () => done.Signal()))
            {
                done.Signal();
            }
        }

        return done.Wait(timeout);
    }

    /// <summary>Stops every thread of the pool; queued operations are discarded and the pool leaves the registry.</summary>
    public void Terminate()
    {
        lock (_registryLock)
        {
            if (IsTerminated)
            {
                return;
            }

            IsTerminated = true;
            _registry.Remove(this);
        }

        Log.Info("#Thread, " + ThreadName + " terminated", Log.Type.Server);
        foreach (Slot slot in _slots)
        {
            lock (slot.Lock)
            {
                Array.Clear(slot.Queue, 0, slot.Count);
                slot.Count = 0;
                slot.Params.Working = false;
                slot.Params.Terminated = true;
            }

            slot.Signal.Set();
        }

        foreach (Slot slot in _slots)
        {
            Thread? thread = slot.Thread;
            if (thread != null && thread != Thread.CurrentThread)
            {
                thread.Join(TimeSpan.FromSeconds(2));
            }
        }
    }

    /// <summary>One queue with its thread. Count, queue and params change only under <see cref="Lock"/>.</summary>
    private sealed class Slot
    {
        public readonly object Lock = new();

        /// <summary>Set when work arrives for an idle thread; spins once at most, an idle thread should sleep.</summary>
        public readonly ManualResetEventSlim Signal = new(false, 1);
        public WorkItem[] Queue = new WorkItem[MaxActions];
        public WorkItem[]? Spare = new WorkItem[MaxActions];
        public int Count;
        public bool Idle;
        public bool Substituted;
        public ThreadParams Params;
        public Thread? Thread;

        public Slot(ThreadParams threadParams)
        {
            Params = threadParams;
        }
    }

    /// <summary>One queued operation; an empty item (no operation) ends a batch.</summary>
    private readonly struct WorkItem
    {
        public readonly Delegate? Operation;
        public readonly object? State;

        public WorkItem(Delegate operation, object? state)
        {
            Operation = operation;
            State = state;
        }
    }
}
