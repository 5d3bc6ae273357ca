/*
 * Checks when ActionTimer runs its action, and that Start and Stop can be repeated. A ManualClock
 * supplies the timers, so time moves only through Advance and runs can be counted to the
 * millisecond. One test uses the platform timers instead and waits on a semaphore.
 */
using Orvane.General;
using Quenk;

namespace Orvane.Tests.General;

public class ActionTimerTests
{
    [Fact]
    public void Runs_at_once_then_a_pause_after_each_run_until_stopped_and_a_second_start_adds_no_loop()
    {
        var clock = new ManualClock();
        int runs = 0;
        var timer = new ActionTimer(5, () => runs++, clock.Timers);
        Assert.Same(timer, timer.Start());
        timer.Start();

        // Advancing by 0 is enough for the first run, and one run instead of two shows that the
        // second Start added nothing.
        clock.Advance(0);
        Assert.Equal(1, runs);
        // With a pause of 5 ms the runs fall at 0, 5, 10 and 15 ms, so this step ends 1 ms short
        // of the second.
        clock.Advance(4);
        Assert.Equal(1, runs);
        clock.Advance(1);
        Assert.Equal(2, runs);
        clock.Advance(10);
        Assert.Equal(4, runs);

        Assert.Same(timer, timer.Stop());
        Assert.False(timer.IsActive);
        clock.Advance(1000);
        Assert.Equal(4, runs);
        Assert.Equal(0, clock.Timers.Count);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_timer_goes_on()
    {
        var clock = new ManualClock();
        int runs = 0;
        using LogCapture log = LogCapture.Begin();
        var timer = new ActionTimer(1, () =>
        {
            runs++;
            throw new InvalidOperationException("boom");
        }, clock.Timers).Start();

        clock.Advance(2);
        timer.Stop();

        // Runs at 0, 1 and 2 ms, each of them throwing.
        Assert.Equal(3, runs);
        Assert.Equal(3, log.Count(Log.Level.Error));
        Assert.True(log.Contains("System.InvalidOperationException: boom", Log.Level.Error));
    }

    [Fact]
    public void On_the_platform_timers_it_runs_on_a_pool_thread_until_stopped()
    {
        using var ran = new SemaphoreSlim(0);
        var timer = new ActionTimer(1, () => ran.Release()).Start();

        for (int i = 0; i < 3; i++)
        {
            // Wait returns at the first release; the ten seconds only bound a failing test.
            Assert.True(ran.Wait(TimeSpan.FromSeconds(10)), "run " + i);
        }

        timer.Stop();
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void A_timer_without_an_action_starts_and_stops()
    {
        // A null action is accepted, and a second Stop changes nothing.
        var timer = new ActionTimer(1, null).Start();
        Assert.True(timer.IsActive);
        timer.Stop().Stop();
        Assert.False(timer.IsActive);
    }
}
