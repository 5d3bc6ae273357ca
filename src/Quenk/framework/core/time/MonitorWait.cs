namespace Quenk;

/// <summary>A wait on a monitor the caller holds, for a condition its pulses announce, up to a deadline.</summary>
public static class MonitorWait
{
    /// <summary>
    /// With <paramref name="sync"/> held: waits on it until <paramref name="done"/> holds (checked first and after
    /// each pulse) or <paramref name="timeout"/> has passed on <paramref name="clock"/> (the system's when null);
    /// whether it holds.
    /// </summary>
    public static bool Until(object sync, Func<bool> done, TimeSpan timeout, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        clock ??= SystemClock.Instance;
        long deadline = clock.ElapsedMilliseconds + (long)Math.Ceiling(timeout.TotalMilliseconds);
        while (!done())
        {
            // The time left is read once a turn and the wait given exactly that: read again for the wait, a thread
            // that lost the processor past the deadline between the two reads handed the monitor a negative wait,
            // which it takes as forever (-1 ms) or refuses with an exception (less).
            long left = deadline - clock.ElapsedMilliseconds;
            if (left <= 0)
            {
                return false;
            }

            Monitor.Wait(sync, (int)Math.Min(left, int.MaxValue));
        }

        return true;
    }
}
