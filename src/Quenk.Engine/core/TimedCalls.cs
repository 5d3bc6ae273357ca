namespace Quenk.Engine;

/// <summary>
/// Named timed calls of components on the local clock: once after a delay, or repeating with a first delay
/// and a period. A call runs at the first frame on which it is due and at most once per frame; the calls
/// of a destroyed component are dropped.
/// </summary>
public sealed class TimedCalls
{
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();

    /// <summary>Calls pending now.</summary>
    public int PendingCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _entries.Count; i++)
            {
                if (!_entries[i].Cancelled)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal void Schedule(Component owner, Action call, float delaySeconds, float periodSeconds)
    {
        ArgumentNullException.ThrowIfNull(call);
        Entry entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Call = call;
        entry.Name = call.Method.Name;
        entry.DueMs = TimeInfo.LocalTimestamp + ToMs(delaySeconds);
        entry.PeriodMs = periodSeconds < 0 ? -1 : Math.Max(1, ToMs(periodSeconds));
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (ReferenceEquals(entry.Owner, owner) && (name == null || entry.Name == name))
            {
                entry.Cancelled = true;
            }
        }
    }

    internal bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (!entry.Cancelled && ReferenceEquals(entry.Owner, owner) && entry.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due; calls scheduled by these wait for a later frame.</summary>
    internal void Run()
    {
        long now = TimeInfo.LocalTimestamp;
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Cancelled || entry.DueMs > now)
            {
                continue;
            }

            if (entry.PeriodMs < 0)
            {
                entry.Cancelled = true;
            }
            else
            {
                entry.DueMs += entry.PeriodMs;
                if (entry.DueMs <= now)
                {
                    // A long stall is not caught up call by call: the period restarts from now.
                    entry.DueMs = now + entry.PeriodMs;
                }
            }

            if (entry.Owner!.IsDestroyed || entry.Owner.Node.IsDestroyed)
            {
                entry.Cancelled = true;
                continue;
            }

            try
            {
                entry.Call!();
            }
            catch (Exception ex)
            {
                Log.Error(ex);
            }
        }

        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            Entry entry = _entries[read];
            if (entry.Cancelled)
            {
                entry.Owner = null;
                entry.Call = null;
                _free.Push(entry);
                continue;
            }

            _entries[write++] = entry;
        }

        _entries.RemoveRange(write, _entries.Count - write);
    }

    private static long ToMs(float seconds) => (long)Math.Round(Math.Max(0f, seconds) * 1000.0);

    private sealed class Entry
    {
        public Component? Owner;
        public Action? Call;
        public string Name = string.Empty;
        public long DueMs;
        public long PeriodMs;
        public bool Cancelled;
    }
}
