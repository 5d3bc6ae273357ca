namespace Quenk;

/// <summary>
/// A source of time: the wall clock for dates and timestamps, and a monotonic reading for durations
/// (time-outs, waits, timer intervals), which never moves back when the wall clock is stepped.
/// </summary>
public interface IClock
{
    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, fraction cut off. For dates only.</summary>
    long LocalTimestamp { get; }

    /// <summary>Milliseconds on a monotonic count with an arbitrary origin. For durations only.</summary>
    long ElapsedMilliseconds { get; }
}
