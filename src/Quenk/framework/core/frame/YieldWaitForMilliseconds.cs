namespace Quenk.Client.Timing;

/// <summary>Finished once at least <see cref="Milliseconds"/> have passed on the monotonic clock since it was made.</summary>
public class YieldWaitForMilliseconds : IYieldInstruction
{
    private readonly long _startTimestamp;

    public YieldWaitForMilliseconds(long ms)
    {
        Milliseconds = ms;
        _startTimestamp = TimeInfo.ElapsedMilliseconds;
    }

    /// <summary>The time to wait.</summary>
    public long Milliseconds { get; }

    /// <summary>Milliseconds since the instruction was made.</summary>
    public long ElapsedMilliseconds => TimeInfo.ElapsedMilliseconds - _startTimestamp;

    public bool IsFinished => ElapsedMilliseconds >= Milliseconds;

    public void Tick(TickType tickType)
    {
    }
}

/// <summary>Waits <c>seconds × 1000</c> cut to whole milliseconds.</summary>
public sealed class YieldWaitForSeconds : YieldWaitForMilliseconds
{
    public YieldWaitForSeconds(float seconds)
        : base(WholeMilliseconds.FromSeconds(seconds))
    {
    }
}
