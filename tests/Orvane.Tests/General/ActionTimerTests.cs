using Orvane.General;

namespace Orvane.Tests.General;

public class ActionTimerTests
{
    [Fact]
    public async System.Threading.Tasks.Task Runs_repeatedly_until_stopped_and_a_second_start_adds_no_loop()
    {
        int runs = 0;
        var timer = new ActionTimer(5, () => Interlocked.Increment(ref runs));
        Assert.Same(timer, timer.Start());
        timer.Start();

        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref runs) < 3 && DateTime.UtcNow < deadline)
        {
            await System.Threading.Tasks.Task.Delay(5);
        }

        Assert.Same(timer, timer.Stop());
        Assert.False(timer.IsActive);
        Assert.True(Volatile.Read(ref runs) >= 3);

        await System.Threading.Tasks.Task.Delay(50);
        int afterStop = Volatile.Read(ref runs);
        await System.Threading.Tasks.Task.Delay(50);
        Assert.Equal(afterStop, Volatile.Read(ref runs));
    }

    [Fact]
    public async System.Threading.Tasks.Task A_throwing_action_is_logged_and_the_timer_goes_on()
    {
        int runs = 0;
        var timer = new ActionTimer(1, () =>
        {
            Interlocked.Increment(ref runs);
            throw new InvalidOperationException("boom");
        }).Start();

        DateTime deadline = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref runs) < 3 && DateTime.UtcNow < deadline)
        {
            await System.Threading.Tasks.Task.Delay(5);
        }

        timer.Stop();
        Assert.True(Volatile.Read(ref runs) >= 3);
    }

    [Fact]
    public void A_timer_without_an_action_starts_and_stops()
    {
        var timer = new ActionTimer(1, null).Start();
        Assert.True(timer.IsActive);
        timer.Stop().Stop();
        Assert.False(timer.IsActive);
    }
}
