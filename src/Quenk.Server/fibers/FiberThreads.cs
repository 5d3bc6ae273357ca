using System.Collections.Concurrent;

namespace Quenk.Threading;

/// <summary>
/// A fixed set of threads that many fibers share. Each fiber is given one of the threads when it is made, whose queue of
/// due times holds its timers; the work every fiber posts (its queued calls and its timers' runs) goes into one queue
/// of the set, which any of the threads takes from, one fiber's work still one piece at a time and in order. Hundreds
/// of rooms then run on about as many threads as the machine has cores, instead of one thread each: the operating
/// system has no crowd of runnable threads to time-slice, nor does a thread lose its core while it holds a lock the
/// other rooms wait for. Because the work is shared, rooms whose ticks fall due together are spread over the threads
/// that are free, and a thread that waits for a core, or runs something long, holds up only what it runs itself: the
/// others take the queued work and fire its overdue timers. The threads are made on first use and live as long as the
/// process.
/// </summary>
public sealed class FiberThreads
{
    private readonly object _sync = new();
    private readonly string _name;
    private readonly SharedFiberThread?[] _threads;
    private readonly ConcurrentQueue<(Action<object?> Operation, object? State)> _work = new();
    private int _queued;
    private int _made;
    private int _next;
    private int _wakeFrom;

    public FiberThreads(string name, int threadCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threadCount, 1);
        _name = name;
        _threads = new SharedFiberThread?[threadCount];
    }

    /// <summary>The threads the rooms of this process run on: one per core.</summary>
    public static FiberThreads Rooms { get; } = new("Rooms", Environment.ProcessorCount);

    public int ThreadCount => _threads.Length;

    /// <summary>True while work is queued and not yet taken.</summary>
    internal bool HasWork => Volatile.Read(ref _queued) > 0;

    /// <summary>The thread of the next fiber; fibers are spread over the threads in turn.</summary>
    internal SharedFiberThread Assign()
    {
        lock (_sync)
        {
            int i = _next++ % _threads.Length;
            if (_threads[i] == null)
            {
                // The threads belong to no caller's flow: each fiber's work runs in the flow that started that fiber.
                using (ExecutionContext.SuppressFlow())
                {
                    Volatile.Write(ref _threads[i], new SharedFiberThread(this, _name + "#" + i));
                }

                Volatile.Write(ref _made, Math.Max(_made, i + 1));
            }

            return _threads[i]!;
        }
    }

    /// <summary>
    /// Queues a call for the set's threads and wakes a sleeping one for it. A thread of the set that posts takes work
    /// itself next, so it wakes another only once more than its own next piece waits.
    /// </summary>
    internal void Post(Action<object?> operation, object? state)
    {
        _work.Enqueue((operation, state));
        int queued = Interlocked.Increment(ref _queued);
        SharedFiberThread? poster = SharedFiberThread.Running;
        if (queued > (poster != null && ReferenceEquals(poster.Set, this) ? 1 : 0))
        {
            WakeOne();
        }
    }

    internal bool TryTake(out (Action<object?> Operation, object? State) work)
    {
        if (!_work.TryDequeue(out work))
        {
            return false;
        }

        Interlocked.Decrement(ref _queued);
        return true;
    }

    /// <summary>Takes the overdue timers of the set's threads other than <paramref name="taker"/> that they have not taken.</summary>
    internal void TakeOverdue(SharedFiberThread taker, long now, List<SharedFiberThread.Entry> into)
    {
        int made = Volatile.Read(ref _made);
        for (int i = 0; i < made; i++)
        {
            SharedFiberThread? thread = Volatile.Read(ref _threads[i]);
            if (thread != null && !ReferenceEquals(thread, taker))
            {
                thread.TryTakeOverdue(now, into);
            }
        }
    }

    /// <summary>
    /// The earliest due time among the set's threads other than <paramref name="asker"/> that are not asleep (running
    /// something, or waiting for a core), whose overdue timers a sleeping thread would take; long.MaxValue when none.
    /// </summary>
    internal long EarliestDueAwake(SharedFiberThread asker)
    {
        long earliest = long.MaxValue;
        int made = Volatile.Read(ref _made);
        for (int i = 0; i < made; i++)
        {
            SharedFiberThread? thread = Volatile.Read(ref _threads[i]);
            if (thread != null && !ReferenceEquals(thread, asker) && !thread.IsAsleep)
            {
                earliest = Math.Min(earliest, thread.NextDue);
            }
        }

        return earliest;
    }

    private void WakeOne()
    {
        int made = Volatile.Read(ref _made);
        if (made == 0)
        {
            return;
        }

        int from = (int)((uint)Interlocked.Increment(ref _wakeFrom) % (uint)made);
        for (int k = 0; k < made; k++)
        {
            SharedFiberThread? thread = Volatile.Read(ref _threads[(from + k) % made]);
            if (thread != null && thread.TryWake())
            {
                return;
            }
        }
    }
}
