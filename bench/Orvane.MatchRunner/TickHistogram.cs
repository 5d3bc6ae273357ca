namespace Orvane.MatchRunner;

/// <summary>Tick durations in 0.1 µs buckets up to 5 ms (longer ones share the last bucket): median and p99 without keeping every tick.</summary>
public sealed class TickHistogram
{
    private const double BUCKET_US = 0.1;
    private const int BUCKETS = 50_000;

    private readonly long[] _counts = new long[BUCKETS + 1];

    public long Count { get; private set; }

    public double TotalMicroseconds { get; private set; }

    public void Add(double microseconds)
    {
        int bucket = (int)(microseconds / BUCKET_US);
        _counts[bucket < 0 ? 0 : bucket > BUCKETS ? BUCKETS : bucket]++;
        Count++;
        TotalMicroseconds += microseconds;
    }

    public void Add(TickHistogram other)
    {
        for (int i = 0; i < _counts.Length; i++)
        {
            _counts[i] += other._counts[i];
        }

        Count += other.Count;
        TotalMicroseconds += other.TotalMicroseconds;
    }

    /// <summary>The duration below which <paramref name="fraction"/> of the ticks fall, µs.</summary>
    public double Quantile(double fraction)
    {
        if (Count == 0)
        {
            return 0;
        }

        long rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
            {
                return (i + 0.5) * BUCKET_US;
            }
        }

        return BUCKETS * BUCKET_US;
    }
}
