namespace Quenk.Tests.Core;

/// <summary>
/// The stop's waits for writes to land: a wait on a monitor for a condition its pulses announce, up to a deadline.
/// The clock is scripted, so a thread that lost the processor across the deadline is a reading, not luck.
/// </summary>
public class MonitorWaitTests
{
    private const long TIMEOUT_MS = 1000;

    // Read for the deadline, then just before it (one more turn), then past it: a wait sized from a second reading
    // of the clock was handed -1 ms (forever) or less (an exception) at the second turn.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(50)]
    public async System.Threading.Tasks.Task A_clock_read_past_the_deadline_ends_the_wait_unmet(long pastBy)
    {
        var clock = new ScriptedClock(0, TIMEOUT_MS - 1, TIMEOUT_MS + pastBy);
        var sync = new object();
        int checks = 0;

        var wait = System.Threading.Tasks.Task.Run(() =>
        {
            lock (sync)
            {
                return MonitorWait.Until(sync, () => ++checks > 100, TimeSpan.FromMilliseconds(TIMEOUT_MS), clock);
            }
        });

        // Bounded only so that a wait handed "forever" fails here (a time-out) instead of hanging the run.
        Assert.False(await wait.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal(2, checks);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_pulse_after_the_condition_came_true_ends_the_wait_met()
    {
        var clock = new ScriptedClock(0);
        var sync = new object();
        bool landed = false;
        using var waiting = new ManualResetEventSlim();

        var wait = System.Threading.Tasks.Task.Run(() =>
        {
            lock (sync)
            {
                return MonitorWait.Until(sync, () => { waiting.Set(); return landed; }, TimeSpan.FromMinutes(10), clock);
            }
        });

        waiting.Wait();
        lock (sync)
        {
            landed = true;
            Monitor.PulseAll(sync);
        }

        Assert.True(await wait);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_wait_of_no_time_only_checks(bool done, bool expected)
    {
        var sync = new object();
        lock (sync)
        {
            Assert.Equal(expected, MonitorWait.Until(sync, () => done, TimeSpan.Zero, new ScriptedClock(0)));
        }
    }

    /// <summary>Reads its monotonic readings in turn, the last one for good.</summary>
    private sealed class ScriptedClock : IClock
    {
        private readonly long[] _readings;
        private int _next;

        public ScriptedClock(params long[] readings)
        {
            _readings = readings;
        }

        public long LocalTimestamp => 0;

        public long ElapsedMilliseconds
        {
            get
            {
                long reading = _readings[Math.Min(_next, _readings.Length - 1)];
                _next++;
                return reading;
            }
        }
    }
}
