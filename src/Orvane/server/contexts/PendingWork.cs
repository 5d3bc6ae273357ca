namespace Orvane.Server.Context;

/// <summary>Counts chains of work under way (logins, registrations), so a stopping server can let them finish.</summary>
public sealed class PendingWork
{
    private readonly object _sync = new();
    private int _count;

    public int Count
    {
        get
        {
            lock (_sync)
            {
                return _count;
            }
        }
    }

    public void Begin()
    {
        lock (_sync)
        {
            _count++;
        }
    }

    /// <summary>Ends one chain; extra calls are ignored.</summary>
    public void End()
    {
        lock (_sync)
        {
            if (_count > 0 && --_count == 0)
            {
                Monitor.PulseAll(_sync);
            }
        }
    }

    /// <summary>True when no chain is left within the timeout.</summary>
    public bool Wait(TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        lock (_sync)
        {
            while (_count > 0)
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_sync, left))
                {
                    return _count == 0;
                }
            }
        }

        return true;
    }
}
