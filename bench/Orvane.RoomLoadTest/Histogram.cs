using System.Globalization;
using System.Text;

namespace Orvane.RoomLoadTest;

/// <summary>
/// Counts of values in fixed-width buckets, so millions of samples (every snapshot of every client) cost a fixed
/// amount of memory and merge across worker processes; values above the limit count in the last bucket.
/// Thread-safe: the driver threads of one worker add into the same one.
/// </summary>
internal sealed class Histogram
{
    private readonly long[] _counts;
    private readonly object _sync = new();
    private double _max;

    public Histogram(double bucketMs, double limitMs)
    {
        BucketMs = bucketMs;
        _counts = new long[(int)(limitMs / bucketMs) + 1];
    }

    public double BucketMs { get; }

    public long Count
    {
        get
        {
            lock (_sync)
            {
                return _counts.Sum();
            }
        }
    }

    public void Add(double ms)
    {
        int i = (int)Math.Clamp(ms / BucketMs, 0, _counts.Length - 1);
        lock (_sync)
        {
            _counts[i]++;
            _max = Math.Max(_max, ms);
        }
    }

    /// <summary>The value below which the share <paramref name="q"/> of the samples lie (bucket resolution); 0 when empty.</summary>
    public double Percentile(double q)
    {
        lock (_sync)
        {
            long total = _counts.Sum();
            if (total == 0)
            {
                return 0;
            }

            long rank = (long)Math.Ceiling(q * total);
            long seen = 0;
            for (int i = 0; i < _counts.Length; i++)
            {
                seen += _counts[i];
                if (seen >= rank)
                {
                    return i * BucketMs;
                }
            }

            return _max;
        }
    }

    public string Summary() => Count == 0 ? "none" : $"p50 {Percentile(0.5):F1}, p99 {Percentile(0.99):F1}, max {_max:F1} ({Count} samples)";

    /// <summary>Non-empty buckets as "index:count" pairs and the maximum, for a worker's result line.</summary>
    public string Encode()
    {
        var text = new StringBuilder();
        lock (_sync)
        {
            text.Append(_max.ToString("R", CultureInfo.InvariantCulture));
            for (int i = 0; i < _counts.Length; i++)
            {
                if (_counts[i] != 0)
                {
                    text.Append(' ').Append(i).Append(':').Append(_counts[i]);
                }
            }
        }

        return text.ToString();
    }

    /// <summary>Adds the counts of an encoded histogram of the same buckets.</summary>
    public void Merge(string encoded)
    {
        string[] parts = encoded.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        lock (_sync)
        {
            _max = Math.Max(_max, double.Parse(parts[0], CultureInfo.InvariantCulture));
            foreach (string pair in parts.Skip(1))
            {
                int colon = pair.IndexOf(':');
                _counts[int.Parse(pair[..colon], CultureInfo.InvariantCulture)] += long.Parse(pair[(colon + 1)..], CultureInfo.InvariantCulture);
            }
        }
    }
}
