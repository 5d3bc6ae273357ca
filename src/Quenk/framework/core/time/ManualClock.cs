namespace Quenk;

/// <summary>A clock that moves only when told to, so a three-minute round can run in a blink.</summary>
public sealed class ManualClock : IClock
{
    private long _now;

    public ManualClock(long startTimestamp = 1_700_000_000_000)
    {
        _now = startTimestamp;
    }

    public long LocalTimestamp => Interlocked.Read(ref _now);

    /// <summary>Moves the clock forward by <paramref name="milliseconds"/>.</summary>
    public void Advance(long milliseconds) => Interlocked.Add(ref _now, milliseconds);

    /// <summary>Sets the clock to an absolute timestamp.</summary>
    public void Set(long timestamp) => Interlocked.Exchange(ref _now, timestamp);
}
