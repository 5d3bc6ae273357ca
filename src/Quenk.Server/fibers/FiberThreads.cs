namespace Quenk.Threading;

/// <summary>
/// A fixed set of threads that many fibers share: each fiber is given one of the threads when it is made and all its
/// work and its timers run there, one thing at a time, between the work of the other fibers on that thread. Hundreds of
/// rooms then run on about as many threads as the machine has cores, instead of one thread each: the operating system
/// has no crowd of runnable threads to time-slice, so a room's tick is not delayed behind hundreds of others, nor does
/// a thread lose its core while it holds a lock the other rooms wait for. The threads are made on first use and live
/// as long as the process.
/// </summary>
public sealed class FiberThreads
{
    private readonly object _sync = new();
    private readonly string _name;
    private readonly SharedFiberThread?[] _threads;
    private int _next;

    public FiberThreads(string name, int threadCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threadCount, 1);
        _name = name;
        _threads = new SharedFiberThread?[threadCount];
    }

    /// <summary>The threads the rooms of this process run on: one per core.</summary>
    public static FiberThreads Rooms { get; } = new("Rooms", Environment.ProcessorCount);

    public int ThreadCount => _threads.Length;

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
                    _threads[i] = new SharedFiberThread(_name + "#" + i);
                }
            }

            return _threads[i]!;
        }
    }
}
