namespace Quenk;

/// <summary>
/// Where timers get their calls and their time from. Fibers and <c>ActionTimer</c> take one:
/// <see cref="TimerSource.Platform"/> (the platform's timers, the default) or a
/// <see cref="ManualClock"/>'s <see cref="ManualClock.Timers"/>, which fire as that clock is advanced.
/// </summary>
public interface ITimerSource
{
    /// <summary>The monotonic milliseconds the timers are measured on.</summary>
    long ElapsedMilliseconds { get; }

    /// <summary>True when calls come from advancing a manual clock rather than from platform threads.</summary>
    bool IsManual { get; }

    /// <summary>
    /// Calls <paramref name="callback"/> with <paramref name="state"/> after <paramref name="dueMs"/>, then every
    /// <paramref name="periodMs"/> when it is above 0, until the returned handle is disposed.
    /// </summary>
    IDisposable Start(Action<object?> callback, object? state, long dueMs, long periodMs);
}

/// <summary>The shared timer sources.</summary>
public static class TimerSource
{
    /// <summary>The platform's timers on the machine's monotonic clock.</summary>
    public static readonly ITimerSource Platform = new PlatformTimerSource();

    private sealed class PlatformTimerSource : ITimerSource
    {
        public long ElapsedMilliseconds => SystemClock.Instance.ElapsedMilliseconds;

        public bool IsManual => false;

        public IDisposable Start(Action<object?> callback, object? state, long dueMs, long periodMs) =>
            new Timer(new TimerCallback(callback), state, Math.Max(0, dueMs), periodMs > 0 ? periodMs : Timeout.Infinite);
    }
}
