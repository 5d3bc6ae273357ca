using Quenk.Tests.Support;
using Quenk.Threading;

namespace Quenk.Tests.Server;

public class FiberTests
{
    [Fact]
    public void Starting_a_running_fiber_throws_already_running()
    {
        using var fiber = new PoolFiber("twice");
        fiber.Start();

        ThreadStateException error = Assert.Throws<ThreadStateException>(fiber.Start);
        Assert.Equal("Already Running", error.Message);
    }

    [Fact]
    public void Work_enqueued_before_start_runs_after_it_in_order()
    {
        using var fiber = new PoolFiber("early");
        var order = new List<int>();
        Action<object?> withState = state => order.Add((int)state!);
        fiber.Enqueue(() => order.Add(1));
        fiber.Enqueue(withState, 2);
        Thread.Sleep(20);
        Assert.Empty(order);

        fiber.Start();
        fiber.Enqueue(withState, 3);
        fiber.Enqueue(() => order.Add(4));

        Wait.For(() => order.Count == 4, "four actions");
        Assert.Equal(new[] { 1, 2, 3, 4 }, order);
    }

    [Fact]
    public void A_one_shot_timer_runs_once_on_the_fiber_and_leaves_its_scheduler()
    {
        using var fiber = new PoolFiber("one-shot");
        fiber.Start();
        int runs = 0;
        bool onFiber = false;

        fiber.Schedule(
            () =>
            {
                onFiber = fiber.IsCurrentThread;
                Interlocked.Increment(ref runs);
            },
            5);

        Wait.For(() => Volatile.Read(ref runs) == 1, "the timer");
        Thread.Sleep(50);
        Assert.Equal(1, runs);
        Assert.True(onFiber);
        Assert.Equal(0, fiber.Scheduler.Count);
    }

    [Fact]
    public void A_disposed_timer_never_runs_again()
    {
        using var fiber = new PoolFiber("disposed");
        fiber.Start();
        int runs = 0;
        IDisposable timer = fiber.ScheduleOnInterval(() => Interlocked.Increment(ref runs), 1, 5);
        Wait.For(() => Volatile.Read(ref runs) >= 2, "two runs");

        timer.Dispose();
        int atDispose = Volatile.Read(ref runs);
        Thread.Sleep(60);

        Assert.InRange(Volatile.Read(ref runs), atDispose, atDispose + 1);
        Assert.Equal(0, fiber.Scheduler.Count);
    }

    [Fact]
    public void An_interval_timer_gets_the_milliseconds_since_its_previous_run_and_skips_empty_ones()
    {
        using var fiber = new PoolFiber("elapsed");
        fiber.Start();
        var elapsed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using IDisposable timer = fiber.ScheduleOnInterval(ms => elapsed.Enqueue(ms), 10, 10, accurate: false);

        Wait.For(() => elapsed.Count >= 3, "three runs");
        Assert.All(elapsed, ms => Assert.True(ms > 0));
    }

    [Fact]
    public void A_stopped_fiber_drops_work_and_its_timers()
    {
        var fiber = new PoolFiber("stopped-" + Guid.NewGuid());
        fiber.Start();
        fiber.ScheduleOnInterval(() => { }, 1000, 1000);
        Assert.Equal(1, Quenk.Server.Network.BaseThreadPool.CountRegistered(fiber.Name));

        fiber.Stop();

        Assert.False(fiber.Enqueue(() => { }));
        Assert.False(fiber.Enqueue(_ => { }, null));
        Assert.Equal(0, fiber.Scheduler.Count);
        Assert.Equal(0, Quenk.Server.Network.BaseThreadPool.CountRegistered(fiber.Name));
    }
}
