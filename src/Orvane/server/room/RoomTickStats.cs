namespace Orvane.Server.Room;

/// <summary>
/// How late the rooms' ticks start against their schedule and how long they run, gathered from every room's fiber
/// into one window that the load report takes and restarts. Recording is a few atomic increments, so rooms on many
/// threads never wait for one another here; a tick recorded while the window is being swapped may land in either.
/// </summary>
public sealed class RoomTickStats
{
    /// <summary>Milliseconds with a bucket of their own; anything longer counts in the last bucket and in the maximum.</summary>
    public const int BUCKET_LIMIT_MS = 1000;

    /// <summary>A tick that starts this many milliseconds or more after its schedule counts as late in <see cref="Window.LateTicks"/>.</summary>
    public const int LATE_MS = 2;

    private Counts _counts = new();

    /// <summary>The process's rooms record here.</summary>
    public static RoomTickStats Shared { get; } = new();

    /// <summary>One tick: its start minus its scheduled start and its run time, in milliseconds.</summary>
    public void Record(long lateMs, long durationMs)
    {
        Counts counts = Volatile.Read(ref _counts);
        Interlocked.Increment(ref counts.Late[Bucket(lateMs)]);
        Interlocked.Increment(ref counts.Duration[Bucket(durationMs)]);
        Interlocked.Increment(ref counts.Ticks);
        RaiseTo(ref counts.LateMax, lateMs);
        RaiseTo(ref counts.DurationMax, durationMs);
    }

    /// <summary>The figures since the previous call (or since the start), and a new empty window.</summary>
    public Window Take()
    {
        Counts taken = Interlocked.Exchange(ref _counts, new Counts());
        return new Window(
            Interlocked.Read(ref taken.Ticks),
            CountFrom(taken.Late, LATE_MS),
            Percentile(taken.Late, 0.5),
            Percentile(taken.Late, 0.99),
            Interlocked.Read(ref taken.LateMax),
            Percentile(taken.Duration, 0.99),
            Interlocked.Read(ref taken.DurationMax));
    }

    private static long CountFrom(long[] buckets, int first)
    {
        long count = 0;
        for (int i = first; i < buckets.Length; i++)
        {
            count += Interlocked.Read(ref buckets[i]);
        }

        return count;
    }

    private static int Bucket(long ms) => (int)Math.Clamp(ms, 0, BUCKET_LIMIT_MS);

    private static void RaiseTo(ref long max, long value)
    {
        long seen = Volatile.Read(ref max);
        while (value > seen)
        {
            long was = Interlocked.CompareExchange(ref max, value, seen);
            if (was == seen)
            {
                return;
            }

            seen = was;
        }
    }

    /// <summary>The smallest bucket at or below which the share <paramref name="q"/> of the counts lies; 0 when empty.</summary>
    private static long Percentile(long[] buckets, double q)
    {
        long total = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            total += Interlocked.Read(ref buckets[i]);
        }

        if (total == 0)
        {
            return 0;
        }

        long rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += Interlocked.Read(ref buckets[i]);
            if (seen >= rank)
            {
                return i;
            }
        }

        return BUCKET_LIMIT_MS;
    }

    /// <summary>Tick figures of one window, in whole milliseconds; <paramref name="LateTicks"/> started <see cref="LATE_MS"/> or more late.</summary>
    public readonly record struct Window(long Ticks, long LateTicks, long LateP50, long LateP99, long LateMax, long DurationP99, long DurationMax);

    private sealed class Counts
    {
        public readonly long[] Late = new long[BUCKET_LIMIT_MS + 1];
        public readonly long[] Duration = new long[BUCKET_LIMIT_MS + 1];
        public long Ticks;
        public long LateMax;
        public long DurationMax;
    }
}
