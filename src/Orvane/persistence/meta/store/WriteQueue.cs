namespace Orvane.General.DB;

/// <summary>
/// Writes of one owner that go out one after another in the order they were queued: the first job queued while the
/// queue is idle starts writing on the caller's thread, and each write, once its outcome is known, calls
/// <see cref="WriteNext"/> to take the next batch. So two writes of one owner never run on two pooled connections
/// at once, and an older value can never land after a newer one.
/// </summary>
internal sealed class WriteQueue<T>
{
    private readonly object _sync;
    private readonly Queue<T> _jobs = new();
    private readonly TakeBatch _take;
    private readonly Action<List<T>> _write;
    private bool _writing;

    /// <summary>
    /// <paramref name="take"/> fills the next batch from the waiting jobs (it may add jobs of its own) and returns
    /// false when there is nothing to write; it runs under the queue's lock, <paramref name="sync"/> when given (so
    /// an owner can keep state of its own consistent with the queue). <paramref name="write"/> runs outside the lock
    /// and must end, on every path, with one call of <see cref="WriteNext"/>.
    /// </summary>
    public WriteQueue(TakeBatch take, Action<List<T>> write, object? sync = null)
    {
        _take = take;
        _write = write;
        _sync = sync ?? new object();
    }

    /// <summary>Fills <paramref name="batch"/> from <paramref name="jobs"/>; false when nothing is to be written.</summary>
    public delegate bool TakeBatch(Queue<T> jobs, List<T> batch);

    /// <summary>True while jobs wait for or are in the middle of their write.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_sync)
            {
                return _writing;
            }
        }
    }

    public void Enqueue(T job)
    {
        bool start;
        lock (_sync)
        {
            start = EnqueueHeld(job);
        }

        if (start)
        {
            WriteNext();
        }
    }

    /// <summary>
    /// Queues a job while the caller holds the queue's lock (an owner that must find the queue and queue on it in
    /// one step); true when the queue was idle, and the caller must then call <see cref="WriteNext"/> after
    /// releasing the lock.
    /// </summary>
    public bool EnqueueHeld(T job)
    {
        System.Diagnostics.Debug.Assert(Monitor.IsEntered(_sync), "the queue's lock is not held");
        _jobs.Enqueue(job);
        if (_writing)
        {
            return false;
        }

        _writing = true;
        return true;
    }

    /// <summary>Takes and writes the next batch, or goes idle when there is none.</summary>
    public void WriteNext()
    {
        var batch = new List<T>();
        lock (_sync)
        {
            if (!_take(_jobs, batch))
            {
                _writing = false;
                return;
            }
        }

        _write(batch);
    }
}
