using MySqlConnector;
using Quenk;
using Task = System.Threading.Tasks.Task;

namespace Orvane.General.DB;

/// <summary>
/// Admission of statements. At most as many run at once as the connection pool holds, so none waits on the pool's
/// own open time-out; the others wait, and past the bound a statement is refused at once (its failure callback runs on
/// a pool thread). A flood of statements then costs queue slots, never threads: nothing here or below holds a thread
/// while the database works, so when it recovers the queue runs at its speed. Waiting statements are kept per owner
/// (<see cref="WorkOwner"/>: the peer whose request started them): the server's own go first, then the peers' in
/// turn, one each, and one peer may hold only so many waiting, so a peer that floods the database waits behind its
/// own statements and never crowds out another's.
/// </summary>
public sealed partial class SQLHelper
{
    /// <summary>At most one clear of the pool per this many milliseconds: a dead database fails every statement alike.</summary>
    private const long CLEAR_INTERVAL_MS = 1000;

    /// <summary>Statements one peer may have waiting; a real client's chains hold a few at most.</summary>
    public const int MAX_WAITING_PER_OWNER = 32;

    private readonly Queue<Waiting> _waitingOwn = new();
    private readonly Dictionary<int, Queue<Waiting>> _waitingByOwner = new();
    private readonly Queue<int> _ownersInTurn = new();
    private int _waitingCount;
    private readonly LogThrottle _refusalLine = new();
    private readonly LogThrottle _succesLine = new();
    private int _running;
    private long _refused;
    private int _clearing;
    private long _lastClearAt = long.MinValue / 2;

    /// <summary>Statements holding (or opening) a connection now.</summary>
    public int RunningStatements
    {
        get
        {
            lock (_sync)
            {
                return _running;
            }
        }
    }

    /// <summary>Statements waiting for a running one to end.</summary>
    public int WaitingStatements
    {
        get
        {
            lock (_sync)
            {
                return _waitingCount;
            }
        }
    }

    /// <summary>Statements refused because the queue was full, since the helper was made.</summary>
    public long RefusedStatements => Interlocked.Read(ref _refused);

    /// <summary>Statements that may run at once.</summary>
    internal int RunningLimit => MaxRunning;

    private int MaxRunning
    {
        get
        {
            DatabaseSettings? settings = _settings;
            if (settings == null)
            {
                return 1;
            }

            return Math.Max(1, settings.MaxRunningStatements > 0 ? settings.MaxRunningStatements : settings.MaxPoolSize);
        }
    }

    private int MaxWaiting => Math.Max(0, _settings?.MaxWaitingStatements ?? DatabaseSettings.DEFAULT_MAX_WAITING_STATEMENTS);

    /// <summary>
    /// Starts the work, already among the statements under way, queues it, or refuses it: then it leaves them again
    /// and its refusal runs on a pool thread. A work that ran ends with <see cref="EndRun"/>.
    /// </summary>
    private void Admit(TrackedWork task)
    {
        bool start = false;
        bool refused = false;
        int owner = WorkOwner.Current;
        lock (_sync)
        {
            if (_running < MaxRunning)
            {
                _running++;
                start = true;
            }
            else if (_waitingCount < MaxWaiting && TryWait(owner, task))
            {
                _waitingCount++;
            }
            else
            {
                _pending--;
                if (_pending == 0)
                {
                    Monitor.PulseAll(_sync);
                }

                refused = true;
            }
        }

        if (refused)
        {
            Refuse(task);
        }
        else if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(task, preferLocal: false);
        }
    }

    /// <summary>Hands the running slot of a statement that ended to the first waiting one.</summary>
    private void EndRun()
    {
        TrackedWork? next;
        lock (_sync)
        {
            next = NextWaiting();
            if (next != null)
            {
                _waitingCount--;
            }
            else
            {
                _running--;
            }
        }

        if (next != null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(next, preferLocal: false);
        }
    }

    /// <summary>Queues the statement with its owner's; false when that owner holds its share already. Under the lock.</summary>
    private bool TryWait(int owner, TrackedWork task)
    {
        if (owner == 0)
        {
            _waitingOwn.Enqueue(new Waiting(task));
            return true;
        }

        if (!_waitingByOwner.TryGetValue(owner, out Queue<Waiting>? queue))
        {
            queue = new Queue<Waiting>();
            _waitingByOwner[owner] = queue;
            _ownersInTurn.Enqueue(owner);
        }
        else if (queue.Count >= MAX_WAITING_PER_OWNER)
        {
            return false;
        }

        queue.Enqueue(new Waiting(task));
        return true;
    }

    /// <summary>The server's own first, then the next owner in turn; null when none waits. Under the lock.</summary>
    private TrackedWork? NextWaiting()
    {
        if (_waitingOwn.TryDequeue(out Waiting own))
        {
            return own.Task;
        }

        if (!_ownersInTurn.TryDequeue(out int owner))
        {
            return null;
        }

        Queue<Waiting> queue = _waitingByOwner[owner];
        Waiting next = queue.Dequeue();
        if (queue.Count > 0)
        {
            _ownersInTurn.Enqueue(owner);
        }
        else
        {
            _waitingByOwner.Remove(owner);
        }

        return next.Task;
    }

    private void Refuse(TrackedWork work)
    {
        Interlocked.Increment(ref _refused);
        if (_refusalLine.Pass(out long held))
        {
            Log.Warning("SQLHelper: statement " + work.Name + " refused: " + MaxRunning + " statements running, and " + MaxWaiting
                + " waiting or " + MAX_WAITING_PER_OWNER + " of its peer's" + LogThrottle.Tail(held));
        }

        // Never on the caller's thread: a caller on a fiber expects its callbacks later, as with any statement.
        ThreadPool.QueueUserWorkItem(static w => w.Refused(), work, preferLocal: false);
    }

    /// <summary>
    /// Drops the pool's idle connections after the database was found unreachable (they are as dead as the one that
    /// failed), without waiting for it: at most one clear runs at a time and one starts per interval.
    /// </summary>
    private void ClearPoolSoon()
    {
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref _lastClearAt) < CLEAR_INTERVAL_MS || Interlocked.CompareExchange(ref _clearing, 1, 0) != 0)
        {
            return;
        }

        Interlocked.Exchange(ref _lastClearAt, now);
        _ = ClearPoolAsync();
    }

    private async Task ClearPoolAsync()
    {
        try
        {
            await LostSession.ClearPoolAsync(ConnectionString(), quiet: false).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Log.Warning("SQLHelper: clearing the connection pool failed: " + SafeMessage(ex));
        }
        finally
        {
            Volatile.Write(ref _clearing, 0);
        }
    }

    private readonly record struct Waiting(TrackedWork Task);
}
