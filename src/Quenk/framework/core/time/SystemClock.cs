using System.Diagnostics;

namespace Quenk;

/// <summary>The machine's UTC clock, with the high-resolution monotonic counter for durations.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>The one instance.</summary>
    public static readonly SystemClock Instance = new();

    private readonly long _origin = Stopwatch.GetTimestamp();

    private SystemClock()
    {
    }

    public long LocalTimestamp => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    public long ElapsedMilliseconds => (long)Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;

    /// <summary><see cref="ElapsedMilliseconds"/> with its fraction, for waits that aim between two milliseconds.</summary>
    public double ElapsedMillisecondsExact => Stopwatch.GetElapsedTime(_origin).TotalMilliseconds;
}
