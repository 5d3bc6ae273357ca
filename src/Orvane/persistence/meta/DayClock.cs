using Quenk;

namespace Orvane.General.MetaGame;

/// <summary>The server's local date and time read from a framework clock, so tests can carry a day across midnight by hand.</summary>
public sealed class DayClock
{
    private readonly IClock _clock;

    public DayClock(IClock clock)
    {
        _clock = clock;
    }

    /// <summary>The process clock (<see cref="TimeInfo.Clock"/>).</summary>
    public static DayClock Default { get; } = new(new ProcessClock());

    /// <summary>Local date and time now.</summary>
    public DateTime Now => DateTimeOffset.FromUnixTimeMilliseconds(_clock.LocalTimestamp).LocalDateTime;

    /// <summary>Milliseconds from now to <paramref name="moment"/>, cut toward zero into the 32-bit range.</summary>
    public int MillisecondsUntil(DateTime moment)
    {
        double ms = Math.Truncate((moment - Now).TotalMilliseconds);
        return ms >= int.MaxValue ? int.MaxValue : ms <= int.MinValue ? int.MinValue : (int)ms;
    }

    /// <summary>The announced moment of the next daily reset: one second past the midnight after the day's start.</summary>
    public static DateTime NextReset(DateTime dayStart) => dayStart.Date.AddDays(1).AddSeconds(1);

    private sealed class ProcessClock : IClock
    {
        public long LocalTimestamp => TimeInfo.LocalTimestamp;

        public long ElapsedMilliseconds => TimeInfo.Clock.ElapsedMilliseconds;
    }
}
