namespace Quenk;

/// <summary>
/// A clock that moves only when told to, so a three-minute round can run in a blink. Its
/// <see cref="Timers"/> fire when <see cref="Advance"/> reaches their due time, one after another in
/// due order, each seeing the clock at its own due time.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly object _advanceLock = new();
    private long _now;
    private long _elapsed;

    public ManualClock(long startTimestamp = 1_700_000_000_000)
    {
        _now = startTimestamp;
        Timers = new ManualTimerSource(this);
    }

    public long LocalTimestamp => Interlocked.Read(ref _now);

    public long ElapsedMilliseconds => Interlocked.Read(ref _elapsed);

    /// <summary>The timer source this clock drives: hand it to fibers and timers that should run on this clock.</summary>
    public ManualTimerSource Timers { get; }

    /// <summary>
    /// Moves both readings forward by <paramref name="milliseconds"/>, stopping at each due timer on the
    /// way to fire it; returns when every timer due by the end has fired (and, on a fiber, has run).
    /// </summary>
    public void Advance(long milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        lock (_advanceLock)
        {
            long target = ElapsedMilliseconds + milliseconds;
            while (Timers.FireNextDue(target))
            {
            }

            MoveTo(target);
        }
    }

    /// <summary>Sets the wall clock to an absolute timestamp; the monotonic reading, and so every timer, stays.</summary>
    public void Set(long timestamp) => Interlocked.Exchange(ref _now, timestamp);

    /// <summary>Moves both readings so the monotonic one reads <paramref name="elapsed"/>.</summary>
    internal void MoveTo(long elapsed)
    {
        long delta = elapsed - Interlocked.Read(ref _elapsed);
        if (delta > 0)
        {
            Interlocked.Add(ref _now, delta);
            Interlocked.Exchange(ref _elapsed, elapsed);
        }
    }
}
