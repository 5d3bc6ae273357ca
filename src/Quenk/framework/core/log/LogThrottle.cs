namespace Quenk;

/// <summary>
/// One line per interval for a line that can repeat at packet rate (a refused connection, a dropped request, a
/// full queue): the first occurrence passes, later ones within the interval are only counted, and the next line
/// that passes carries their number. A flood of one kind then grows the log by one line per interval.
/// </summary>
public sealed class LogThrottle
{
    public const long DEFAULT_INTERVAL_MS = 10_000;

    private readonly long _intervalMs;
    private readonly Func<long> _clock;
    private long _nextAt = long.MinValue;
    private long _held;
    private long _total;

    /// <param name="clock">Milliseconds of a monotonic clock; the process's tick count when none is given.</param>
    public LogThrottle(long intervalMs = DEFAULT_INTERVAL_MS, Func<long>? clock = null)
    {
        _intervalMs = Math.Max(1, intervalMs);
        _clock = clock ?? (static () => Environment.TickCount64);
    }

    /// <summary>Occurrences counted so far, written or not.</summary>
    public long Total => Interlocked.Read(ref _total);

    /// <summary>
    /// Counts one occurrence; true when its line is to be written now, with <paramref name="held"/> the occurrences
    /// held back since the last line that was written. The caller builds the line only when this is true.
    /// </summary>
    public bool Pass(out long held)
    {
        Interlocked.Increment(ref _total);
        long now = _clock();
        long next = Interlocked.Read(ref _nextAt);
        if (now < next || Interlocked.CompareExchange(ref _nextAt, now + _intervalMs, next) != next)
        {
            Interlocked.Increment(ref _held);
            held = 0;
            return false;
        }

        held = Interlocked.Exchange(ref _held, 0);
        return true;
    }

    /// <summary>The tail a passing line carries: how many like it were not written since the last one (empty when none).</summary>
    public static string Tail(long held) =>
        held > 0 ? " (" + held.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more like it since the last such line)" : string.Empty;
}
