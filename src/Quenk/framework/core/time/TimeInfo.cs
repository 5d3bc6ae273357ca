namespace Quenk;

/// <summary>
/// Local and global time in milliseconds since the Unix epoch. The global clock adds the averaged
/// offset to the server learned from clock-synchronisation answers; the server itself has no samples.
/// </summary>
public static class TimeInfo
{
    private const int MIN_SAMPLES_AMOUNT = 50;
    private const int SAMPLES_RECALC_AMOUNT = 100;

    /// <summary>1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime UnixEpoch = DateTime.UnixEpoch;

    private static readonly object _sync = new();
    private static readonly AvgContainer _samples = new(MIN_SAMPLES_AMOUNT, SAMPLES_RECALC_AMOUNT);
    private static volatile IClock _clock = SystemClock.Instance;
    private static double _timeOffset;

    /// <summary>The clock the process reads; tests and the headless runner may install a manual one.</summary>
    public static IClock Clock
    {
        get => _clock;
        set => _clock = value ?? SystemClock.Instance;
    }

    /// <summary>The local clock in whole milliseconds. For dates and timestamps; durations use <see cref="ElapsedMilliseconds"/>.</summary>
    public static long LocalTimestamp => _clock.LocalTimestamp;

    /// <summary>The clock's monotonic reading in milliseconds: what time-outs and waits measure on.</summary>
    public static long ElapsedMilliseconds => _clock.ElapsedMilliseconds;

    /// <summary>The local clock plus the averaged offset to the server, cut toward zero.</summary>
    public static long GlobalTimestamp => _clock.LocalTimestamp + (long)Volatile.Read(ref _timeOffset);

    /// <summary>The offset currently added to the local clock, in milliseconds.</summary>
    public static double TimeOffset => Volatile.Read(ref _timeOffset);

    /// <summary>Adds one offset sample from a synchronisation answer and recomputes the offset.</summary>
    public static void SyncTime(long serverTimestamp, long pingTimestamp)
    {
        lock (_sync)
        {
            _samples.AddSample((double)(serverTimestamp + pingTimestamp - LocalTimestamp));
            Volatile.Write(ref _timeOffset, _samples.AvgValue);
        }
    }

    /// <summary>Forgets the samples; the current offset stays until the next sample.</summary>
    public static void ResetTimeSync()
    {
        lock (_sync)
        {
            _samples.Clear();
        }
    }
}
