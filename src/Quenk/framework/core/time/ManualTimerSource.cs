namespace Quenk;

/// <summary>
/// Timers that fire only when their <see cref="ManualClock"/> is advanced past their due time, in due
/// order (timers due at the same time fire in the order they were started). Get one from
/// <see cref="ManualClock.Timers"/>.
/// </summary>
public sealed class ManualTimerSource : ITimerSource
{
    private readonly ManualClock _clock;
    private readonly object _lock = new();
    private readonly SortedSet<Entry> _due = new(EntryOrder.Instance);
    private long _sequence;

    internal ManualTimerSource(ManualClock clock)
    {
        _clock = clock;
    }

    public long ElapsedMilliseconds => _clock.ElapsedMilliseconds;

    public bool IsManual => true;

    /// <summary>Number of timers not yet fired (one-shot) or disposed.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _due.Count;
            }
        }
    }

    public IDisposable Start(Action<object?> callback, object? state, long dueMs, long periodMs)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Entry(this, callback, state, Math.Max(0, periodMs));
        lock (_lock)
        {
            entry.Due = _clock.ElapsedMilliseconds + Math.Max(0, dueMs);
            entry.Sequence = _sequence++;
            _due.Add(entry);
        }

        return entry;
    }

    /// <summary>Fires the earliest timer due at or before <paramref name="target"/>; false when none is.</summary>
    internal bool FireNextDue(long target)
    {
        Entry entry;
        lock (_lock)
        {
            if (_due.Count == 0 || _due.Min!.Due > target)
            {
                return false;
            }

            entry = _due.Min!;
            _due.Remove(entry);
            _clock.MoveTo(entry.Due);
            if (entry.Period > 0)
            {
                entry.Due += entry.Period;
                entry.Sequence = _sequence++;
                _due.Add(entry);
            }
        }

        entry.Callback(entry.State);
        return true;
    }

    private void Remove(Entry entry)
    {
        lock (_lock)
        {
            _due.Remove(entry);
        }
    }

    private sealed class Entry : IDisposable
    {
        private readonly ManualTimerSource _owner;

        public Entry(ManualTimerSource owner, Action<object?> callback, object? state, long period)
        {
            _owner = owner;
            Callback = callback;
            State = state;
            Period = period;
        }

        public Action<object?> Callback { get; }

        public object? State { get; }

        public long Period { get; }

        public long Due { get; set; }

        public long Sequence { get; set; }

        public void Dispose() => _owner.Remove(this);
    }

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare(Entry? x, Entry? y)
        {
            int byDue = x!.Due.CompareTo(y!.Due);
            return byDue != 0 ? byDue : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
