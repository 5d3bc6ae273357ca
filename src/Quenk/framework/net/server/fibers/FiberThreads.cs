using Quenk.Server.Network;

namespace Quenk.Threading;

/// <summary>
/// A fixed set of threads that many fibers share: each fiber is given one of the threads when it starts and all its
/// work runs there, one thing at a time, between the work of the other fibers on that thread. Hundreds of rooms
/// then run on about as many threads as the machine has cores, instead of one thread each: the operating system has
/// no crowd of runnable threads to time-slice, so a room's tick is not delayed behind hundreds of others, nor does a
/// thread lose its core while it holds a lock the other rooms wait for. A pool that was terminated (the server
/// stopped) is replaced for the fibers started after it.
/// </summary>
public sealed class FiberThreads
{
    private readonly object _sync = new();
    private readonly string _name;
    private readonly int _threadCount;
    private BaseThreadPool? _pool;
    private int _nextKey;

    public FiberThreads(string name, int threadCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threadCount, 1);
        _name = name;
        _threadCount = threadCount;
    }

    /// <summary>The threads the rooms of this process run on: one per core.</summary>
    public static FiberThreads Rooms { get; } = new("Rooms", Environment.ProcessorCount);

    public int ThreadCount => _threadCount;

    /// <summary>The live pool and the key of the next fiber's thread; fibers are spread over the threads in turn.</summary>
    internal (BaseThreadPool Pool, int Key) Assign()
    {
        lock (_sync)
        {
            if (_pool == null || _pool.IsTerminated)
            {
                // No linger: a thread that shares out ticks must look for the next one at once, not after a nap.
                _pool = new BaseThreadPool(_name, _threadCount, 0, 10, false, 0);
            }

            return (_pool, _nextKey++ % _threadCount);
        }
    }
}
