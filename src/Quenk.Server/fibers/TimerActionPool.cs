using System.Collections.Concurrent;

namespace Quenk.Threading;

/// <summary>
/// Every live timer of the process, so a stopping server can end them all. Every room adds and removes a timer
/// for each of its ticks, from many threads at once, so the set takes no process-wide lock.
/// </summary>
public static class TimerActionPool
{
    private static readonly ConcurrentDictionary<TimerAction, byte> _timers = new();

    /// <summary>Number of live timers.</summary>
    public static int Count => _timers.Count;

    /// <summary>Number of live timers of the fibers with the given name.</summary>
    public static int CountOn(string fiberName)
    {
        int n = 0;
        foreach (KeyValuePair<TimerAction, byte> timer in _timers)
        {
            if (timer.Key.FiberName == fiberName)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Disposes every live timer; each leaves the set as it is disposed.</summary>
    public static void TerminateAll()
    {
        foreach (TimerAction timer in _timers.Keys)
        {
            timer.Dispose();
        }
    }

    internal static void Add(TimerAction timer) => _timers.TryAdd(timer, 0);

    internal static void Remove(TimerAction timer) => _timers.TryRemove(timer, out _);
}
