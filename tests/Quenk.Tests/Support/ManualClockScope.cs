namespace Quenk.Tests.Support;

/// <summary>Installs a manual clock with a zero offset for one test and puts the system clock back afterwards.</summary>
internal sealed class ManualClockScope : IDisposable
{
    public ManualClockScope(long start = 1_000_000)
    {
        Clock = new ManualClock(start);
        TimeInfo.Clock = Clock;
        ZeroOffset();
    }

    public ManualClock Clock { get; }

    public void Dispose()
    {
        ZeroOffset();
        TimeInfo.Clock = SystemClock.Instance;
    }

    private static void ZeroOffset()
    {
        TimeInfo.ResetTimeSync();
        TimeInfo.SyncTime(TimeInfo.LocalTimestamp, 0);
        TimeInfo.ResetTimeSync();
    }
}
