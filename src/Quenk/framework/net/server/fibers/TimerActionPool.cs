namespace Quenk.Threading;

/// <summary>Every live timer of the process, so a stopping server can end them all.</summary>
public static class TimerActionPool
{
    private static readonly object _lock = new();
    private static readonly HashSet<TimerAction> _timers = new();

    /// <summary>Number of live timers.</summary>
    public static int Count
    {
        get
        {
            lock (_lock)
            {
                return _timers.Count;
            }
        }
    }

    /// <summary>Number of live timers of the fibers with the given name.</summary>
    public static int CountOn(string fiberName)
    {
        int n = 0;
        lock (_lock)
        {
            foreach (TimerAction timer in _timers)
            {
                if (timer.FiberName == fiberName)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Disposes every live timer; the list is taken under the lock and disposed outside it.</summary>
    public static void TerminateAll()
    {
        TimerAction.DisposeAll(_lock, _timers);
    }

    internal static void Add(TimerAction timer)
    {
        lock (_lock)
        {
            _timers.Add(timer);
        }
    }

    internal static void Remove(TimerAction timer)
    {
        lock (_lock)
        {
            _timers.Remove(timer);
        }
    }
}
