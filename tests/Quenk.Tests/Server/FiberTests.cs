/*
 * Checks how PoolFiber runs queued work and timers, both on a thread of its own and on a
 * FiberThreads set that several fibers share. Where a ManualClock supplies the timers, Advance
 * returns after the runs it fired have finished, so asserts can follow it directly and due times
 * are exact. Tests on real time instead poll with Wait.Until and accept runs that are late.
 * MatchTickContext carries the manual clock into a whole context and records its ticks for one
 * long simulated match.
 */
using Quenk.Server.Context;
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

        // Assert.Throws accepts this exact exception type, so a subclass would fail the test too.
        // The fiber is started already, which makes this the second Start.
        ThreadStateException error = Assert.Throws<ThreadStateException>(fiber.Start);
        Assert.Equal("Already Running", error.Message);
    }

    [Fact]
    public void Work_enqueued_before_start_runs_after_it_in_order()
    {
        using var fiber = new PoolFiber("early");
        var order = new List<int>();
        // Typing the delegate as Action<object?> picks the Enqueue overload that takes a state
        // argument; the number is boxed on the way in and cast back when it runs. Mixing both
        // overloads shows that they share one queue and one order.
        Action<object?> withState = state => order.Add((int)state!);
        fiber.Enqueue(() => order.Add(1));
        fiber.Enqueue(withState, 2);
        // Nothing signals that work has not run, so the pause gives a fiber that ran its queue too
        // early time to show it before the list is checked.
        Thread.Sleep(20);
        Assert.Empty(order);

        fiber.Start();
        // These two go in after Start, possibly while 1 and 2 are still being run, and must still
        // land behind them.
        fiber.Enqueue(withState, 3);
        fiber.Enqueue(() => order.Add(4));

        Wait.Until(() => order.Count == 4, "four actions");
        Assert.Equal(new[] { 1, 2, 3, 4 }, order);
    }

    [Fact]
    public void A_one_shot_timer_runs_once_on_the_fiber_and_leaves_its_scheduler()
    {
        var clock = new ManualClock();
        using var fiber = new PoolFiber("one-shot", clock.Timers);
        fiber.Start();
        int runs = 0;
        bool onFiber = false;

        fiber.Schedule(
            () =>
            {
                onFiber = fiber.IsCurrentThread;
                runs++;
            },
            5);

        // The timer is due at 5 ms: at 4 it must not have run, the next millisecond fires it, and
        // the 1000 after that would expose a repeat.
        clock.Advance(4);
        Assert.Equal(0, runs);
        clock.Advance(1);
        clock.Advance(1000);
        Assert.Equal(1, runs);
        Assert.True(onFiber);
        // A finished one-shot has to leave both places that hold it: the fiber's scheduler and the
        // clock's own timer list.
        Assert.Equal(0, fiber.Scheduler.Count);
        Assert.Equal(0, clock.Timers.Count);
    }

    [Fact]
    public void A_timer_made_to_be_armed_runs_once_per_arming_and_arming_a_waiting_one_moves_it()
    {
        var clock = new ManualClock();
        using var fiber = new PoolFiber("armed", clock.Timers);
        fiber.Start();
        var runs = new List<long>();
        // CreateTimer registers the timer without a due time, so the 100 ms that pass next fire
        // nothing until Arm is called.
        TimerAction timer = fiber.CreateTimer(() => runs.Add(clock.ElapsedMilliseconds));

        clock.Advance(100);
        Assert.Empty(runs);
        Assert.True(timer.Arm(5));
        clock.Advance(4);
        // Arming replaces the pending due time instead of adding a second run. The first Arm at
        // 100 makes it due at 105; at 104 this one moves it to 114, so the clock can reach 113
        // with no run.
        Assert.True(timer.Arm(10));
        clock.Advance(9);
        Assert.Empty(runs);
        clock.Advance(1);
        clock.Advance(50);
        Assert.True(timer.Arm(3));
        clock.Advance(3);

        // 114 is 104 + 10. The clock then goes on to 164, where Arm(3) makes the second run due at
        // 167.
        Assert.Equal(new long[] { 114, 167 }, runs);
        // Unlike a one-shot from Schedule, this timer stays in the scheduler after it has run, so
        // that it can be armed again. Dispose is what takes it out, and from then on Arm returns
        // false.
        Assert.Equal(1, fiber.Scheduler.Count);
        timer.Dispose();
        Assert.False(timer.Arm(1));
        clock.Advance(10);
        Assert.Equal(2, runs.Count);
        Assert.Equal(0, fiber.Scheduler.Count);
        Assert.Equal(0, clock.Timers.Count);
    }

    [Fact]
    public void A_disposed_timer_never_runs_again()
    {
        var clock = new ManualClock();
        using var fiber = new PoolFiber("disposed", clock.Timers);
        fiber.Start();
        int runs = 0;
        IDisposable timer = fiber.ScheduleOnInterval(() => runs++, 1, 5);
        // With a first delay of 1 and an interval of 5, the runs fall at 1 and 6 ms, hence two by
        // now.
        clock.Advance(6);
        Assert.Equal(2, runs);

        timer.Dispose();
        clock.Advance(1000);

        Assert.Equal(2, runs);
        Assert.Equal(0, fiber.Scheduler.Count);
        Assert.Equal(0, clock.Timers.Count);
    }

    [Fact]
    public void An_interval_timer_gets_the_milliseconds_since_its_previous_run()
    {
        var clock = new ManualClock();
        using var fiber = new PoolFiber("elapsed", clock.Timers);
        fiber.Start();
        var elapsed = new List<int>();
        using IDisposable timer = fiber.ScheduleOnInterval(ms => elapsed.Add(ms), 15, 10);

        // Runs fall at 15, 25, 35 and 45 ms. The first one is handed the time since scheduling,
        // 15, and the later ones the interval of 10.
        clock.Advance(45);

        Assert.Equal(new[] { 15, 10, 10, 10 }, elapsed);
    }

    [Fact]
    public void An_interval_timer_on_the_platform_timers_runs_on_its_fiber_with_real_elapsed_time()
    {
        using var fiber = new PoolFiber("platform");
        fiber.Start();
        // The fiber's thread writes while the test thread counts, so the queue has to be a
        // concurrent one.
        var elapsed = new System.Collections.Concurrent.ConcurrentQueue<int>();
        bool onFiber = true;
        using IDisposable timer = fiber.ScheduleOnInterval(
            ms =>
            {
                // The &= keeps a false from any run, so one run off the fiber is enough to fail
                // the check at the end.
                onFiber &= fiber.IsCurrentThread;
                elapsed.Enqueue(ms);
            },
            10,
            10,
            accurate: false);

        Wait.Until(() => elapsed.Count >= 3, "three runs");
        // Real timers jitter, so the elapsed values are checked for being positive and not for
        // being near 10.
        Assert.All(elapsed, ms => Assert.True(ms > 0));
        Assert.True(onFiber);
    }

    [Fact]
    public void A_three_minute_match_of_33_ms_ticks_runs_on_the_manual_clock_in_due_order()
    {
        var clock = new ManualClock();
        var context = new MatchTickContext(new ContextStorage(), clock);
        context.Init();
        context.Start();
        try
        {
            // The context took its own start time in its constructor. The clock has not been
            // advanced since, so ticks and the stage end are measured from the same zero.
            long start = clock.ElapsedMilliseconds;
            context.Schedule(() => context.Record("stage end", clock.ElapsedMilliseconds - start), 90_000);

            // One jump covers the whole match, so the clock has to stop at each due time on the
            // way; if it went straight to the end, the recorded times would all read 180 000.
            clock.Advance(180_000);

            IReadOnlyList<(string What, long At)> seen = context.Seen;
            // 180 000 / 33 is 5454.5, so the last whole tick, number 5454, falls at 179 982 ms.
            Assert.Equal(5454, seen.Count(s => s.What == "tick"));
            Assert.Equal(new[] { 90_000L }, seen.Where(s => s.What == "stage end").Select(s => s.At));

            // Each run saw the clock at its own due time, so the ticks are 33 ms apart and the one-shot falls between
            // the tick at 89 991 ms and the one at 90 024 ms.
            Assert.All(seen.Where(s => s.What == "tick").Select((s, i) => (s.At, i)), t => Assert.Equal(33L * (t.i + 1), t.At));
            int stageEnd = seen.ToList().FindIndex(s => s.What == "stage end");
            Assert.Equal((89_991L, 90_024L), (seen[stageEnd - 1].At, seen[stageEnd + 1].At));
            Assert.All(context.TickElapsed, ms => Assert.Equal(33, ms));
        }
        finally
        {
            context.Terminate();
        }
    }

    [Fact]
    public void A_stopped_fiber_drops_work_and_its_timers()
    {
        // The random suffix keeps the name unique, so CountRegistered finds this fiber and none
        // from another test. The fiber is stopped by hand because Stop is what is being tested.
        var fiber = new PoolFiber("stopped-" + Guid.NewGuid());
        fiber.Start();
        fiber.ScheduleOnInterval(() => { }, 1000, 1000);
        Assert.Equal(1, Quenk.Server.Network.BaseThreadPool.CountRegistered(fiber.Name));

        fiber.Stop();

        // Both Enqueue overloads report the refusal through their return value; neither throws.
        Assert.False(fiber.Enqueue(() => { }));
        Assert.False(fiber.Enqueue(_ => { }, null));
        // The interval timer was not disposed by the test, so it is Stop that has to clear it from
        // the scheduler.
        Assert.Equal(0, fiber.Scheduler.Count);
        Assert.Equal(0, Quenk.Server.Network.BaseThreadPool.CountRegistered(fiber.Name));
    }
}

/// <summary>A context with a 33 ms update that records, on its fiber, what ran and when on the manual clock.</summary>
internal sealed class MatchTickContext : BaseContext
{
    private readonly ManualClock _clock;
    /// <summary>
    /// A plain list without a lock: it is filled by runs on the context's fiber and read by the
    /// test once Advance has returned.
    /// </summary>
    private readonly List<(string What, long At)> _seen = new();
    private readonly long _start;

    /// <summary>
    /// Handing the clock's timers to the base class is what makes the context's update and its
    /// Schedule calls follow the manual clock.
    /// </summary>
    public MatchTickContext(ContextStorage storage, ManualClock clock)
        : base(storage, timers: clock.Timers)
    {
        _clock = clock;
        _start = clock.ElapsedMilliseconds;
    }

    public List<int> TickElapsed { get; } = new();

    /// <summary>Read after the clock has been advanced: every run it fired has finished by then.</summary>
    public IReadOnlyList<(string What, long At)> Seen => _seen;

    /// <summary>
    /// Call it from work that runs on the context's fiber, as Tick and the scheduled stage end do;
    /// the list has no protection against a second thread.
    /// </summary>
    public void Record(string what, long at) => _seen.Add((what, at));

    /// <summary>
    /// Nothing calls Tick directly: the attribute asks the context to run it every 33 ms once it is
    /// initialised and started. The time recorded is relative to construction.
    /// </summary>
    [UpdateHandler(33)]
    private void Tick(int elapsedMs)
    {
        TickElapsed.Add(elapsedMs);
        Record("tick", _clock.ElapsedMilliseconds - _start);
    }
}

/// <summary>
/// These tests run several fibers over a small FiberThreads set. Each test makes its own set with a
/// random name, so threads and fibers of other tests do not mix in.
/// </summary>
public class SharedFiberThreadsTests
{
    [Fact]
    public void Fibers_sharing_two_threads_each_run_their_work_in_order_one_piece_at_a_time_as_themselves()
    {
        string setName = "shared-" + Guid.NewGuid().ToString("N")[..6];
        var threads = new FiberThreads(setName, 2);
        string name = "sharing-" + Guid.NewGuid().ToString("N")[..6];
        // All twelve carry the same name on purpose, since CountLive counts by name: 12 after the
        // starts and 0 after the stops.
        var fibers = Enumerable.Range(0, 12).Select(_ => new PoolFiber(name, null, threads)).ToList();
        fibers.ForEach(f => f.Start());
        Assert.All(fibers, f => Assert.True(f.IsShared));
        Assert.Equal(12, PoolFiber.CountLive(name));
        var seen = fibers.Select(_ => new List<int>()).ToList();
        var busy = new int[fibers.Count];
        int overlaps = 0;
        int wrongFiber = 0;
        var threadNames = new System.Collections.Concurrent.ConcurrentDictionary<string, byte>();

        // One iteration per fiber gives each fiber a single producer. That fixes the order its
        // items go in, while twelve fibers still compete for two threads.
        Parallel.For(0, fibers.Count, f =>
        {
            for (int i = 0; i < 500; i++)
            {
                // A for loop has one variable for all its passes, so the queued action needs this
                // copy; capturing i itself would let late actions record a higher number.
                int item = i;
                fibers[f].Enqueue(() =>
                {
                    // The counter goes up on entry and down at the end, so any value but 1 here
                    // means that another piece of the same fiber's work is running at this moment.
                    if (Interlocked.Increment(ref busy[f]) != 1)
                    {
                        Interlocked.Increment(ref overlaps);
                    }

                    // IsCurrentThread must tell fibers apart even on a thread they share: true for
                    // the fiber whose work this is, false for the next one. The modulo wraps fiber
                    // 11 round to fiber 0.
                    if (!fibers[f].IsCurrentThread || fibers[(f + 1) % fibers.Count].IsCurrentThread)
                    {
                        Interlocked.Increment(ref wrongFiber);
                    }

                    threadNames.TryAdd(Thread.CurrentThread.Name ?? "unnamed", 0);
                    seen[f].Add(item);
                    Interlocked.Decrement(ref busy[f]);
                });
            }
        });

        Wait.Until(() => seen.All(s => s.Count == 500), "every fiber's work");
        Assert.All(seen, s => Assert.Equal(Enumerable.Range(0, 500), s));
        Assert.Equal((0, 0), (overlaps, wrongFiber));

        // Whichever of the set's threads is free takes the work: on a loaded machine one of them may have taken all
        // of it before the other got a core, so it is the set's threads that ran it, not both of them each time.
        Assert.All(threadNames.Keys, n => Assert.StartsWith(setName + "#", n, StringComparison.Ordinal));
        Assert.InRange(threadNames.Count, 1, 2);

        fibers.ForEach(f => f.Stop());
        Assert.Equal(0, PoolFiber.CountLive(name));
    }

    [Fact]
    public void A_fiber_held_up_by_long_work_holds_up_neither_the_work_nor_the_timers_of_the_fibers_beside_it()
    {
        // Fibers are given the threads in turn: the first and the third share the first thread's queue of due times.
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 2);
        using var holding = new PoolFiber("holding", null, threads);
        // This fiber does no work. It takes the second thread's turn, so that the one after it
        // lands on the first thread beside the holding fiber.
        using var other = new PoolFiber("other", null, threads);
        using var beside = new PoolFiber("beside", null, threads);
        new[] { holding, other, beside }.ToList().ForEach(f => f.Start());
        using var gate = new ManualResetEventSlim();
        using var held = new ManualResetEventSlim();
        bool timerRan = false;
        bool workRan = false;

        // The long work is a timer's run, so it fires on the thread that also holds the neighbour's timer.
        holding.Schedule(
            () =>
            {
                held.Set();
                // The limit ends the wait even if the test fails before it opens the gate.
                gate.Wait(Wait.LIMIT);
            },
            1);
        // The neighbour's timer and work are added once the long run is known to have begun;
        // otherwise they could finish before it and prove nothing.
        Assert.True(held.Wait(Wait.LIMIT));
        beside.Schedule(() => timerRan = true, 5);
        beside.Enqueue(() => workRan = true);

        try
        {
            Wait.Until(() => timerRan && workRan, "the neighbour's timer and work while the long work still runs");
        }
        finally
        {
            gate.Set();
        }
    }

    [Fact]
    public void Timers_of_one_thread_due_together_run_at_once_on_the_set_s_free_threads()
    {
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 2);
        var fibers = Enumerable.Range(0, 4).Select(i => new PoolFiber("due-together-" + i, null, threads)).ToList();
        fibers.ForEach(f => f.Start());
        using var gate = new ManualResetEventSlim();
        int running = 0;
        int mostAtOnce = 0;

        // Fibers 0 and 2 keep their timers on the first thread; both come due in the same millisecond.
        foreach (PoolFiber fiber in new[] { fibers[0], fibers[2] })
        {
            fiber.Schedule(
                () =>
                {
                    // Each run stays inside until the gate opens, so the count reaches 2 only if
                    // the second run starts while the first is still held. Run one after the
                    // other, they would leave the peak at 1.
                    int now = Interlocked.Increment(ref running);
                    InterlockedMax(ref mostAtOnce, now);
                    gate.Wait(Wait.LIMIT);
                    Interlocked.Decrement(ref running);
                },
                20);
        }

        try
        {
            Wait.Until(() => Volatile.Read(ref mostAtOnce) == 2, "both runs at once");
        }
        finally
        {
            // The gate opens before the fibers are stopped, so that neither run is left waiting in
            // it.
            gate.Set();
            fibers.ForEach(f => f.Stop());
        }
    }

    /// <summary>
    /// Raises max to value without a lock. The exchange succeeds if max still holds what was read;
    /// otherwise it is read again and compared anew. With max 1 and value 2, if another thread
    /// writes 3 in between, the exchange fails, 3 is read, and the loop ends with 3 kept.
    /// </summary>
    private static void InterlockedMax(ref int max, int value)
    {
        int seen = Volatile.Read(ref max);
        while (value > seen && Interlocked.CompareExchange(ref max, value, seen) != seen)
        {
            seen = Volatile.Read(ref max);
        }
    }

    [Fact]
    public void A_stopped_shared_fiber_drops_its_queued_work_and_takes_no_more_while_its_neighbours_go_on()
    {
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 1);
        var stopping = new PoolFiber("stopping", null, threads);
        var neighbour = new PoolFiber("neighbour", null, threads);
        stopping.Start();
        neighbour.Start();
        using var gate = new ManualResetEventSlim();
        int ranAfterStop = 0;
        // The set has a single thread, so while this action waits, the increment queued behind it
        // cannot run before Stop.
        stopping.Enqueue(() => gate.Wait(5000));
        stopping.Enqueue(() => Interlocked.Increment(ref ranAfterStop));

        stopping.Stop();
        gate.Set();
        bool neighbourRan = false;
        // The neighbour's work needs that same single thread, so once it has run, the thread has
        // got past the stopped fiber and its dropped work had its chance to show.
        Assert.True(neighbour.Enqueue(() => neighbourRan = true));
        Wait.Until(() => neighbourRan, "the neighbour's work");

        Assert.False(stopping.Enqueue(() => Interlocked.Increment(ref ranAfterStop)));
        Assert.Equal(0, ranAfterStop);
        neighbour.Stop();
    }

    [Fact]
    public void A_shared_fiber_s_timers_fire_on_it_not_before_they_are_due_and_a_disposed_one_never()
    {
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 1);
        using var fiber = new PoolFiber("timed-" + Guid.NewGuid().ToString("N")[..6], null, threads);
        fiber.Start();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // -1 stands for not run yet, which the wait below tests with >= 0.
        long oneShotAt = -1;
        bool oneShotOnFiber = false;
        var periodicAt = new System.Collections.Concurrent.ConcurrentQueue<long>();
        int cancelledRuns = 0;

        fiber.Schedule(
            () =>
            {
                oneShotOnFiber = fiber.IsCurrentThread;
                oneShotAt = watch.ElapsedMilliseconds;
            },
            40);
        IDisposable periodic = fiber.ScheduleOnInterval(() => periodicAt.Enqueue(watch.ElapsedMilliseconds), 10, 10);
        // Disposed at once, well before its 20 ms are up. The five periodic runs take about 50 ms,
        // so its due time has passed when the count is checked.
        fiber.Schedule(() => Interlocked.Increment(ref cancelledRuns), 20).Dispose();

        Wait.Until(() => oneShotAt >= 0 && periodicAt.Count >= 5, "the one-shot and five periodic runs");
        periodic.Dispose();
        // Read after Dispose, yet a run already under way may still add its entry, which is why
        // the later check allows one more.
        int runs = periodicAt.Count;

        // The timers' clock and the watch both read whole milliseconds, so a run on time can read up to 1 ms early.
        Assert.True(oneShotOnFiber);
        Assert.True(oneShotAt >= 40 - 1, "the one-shot ran at " + oneShotAt + " ms");
        Assert.All(periodicAt.Select((at, i) => (at, i)), r => Assert.True(r.at >= (10 * (r.i + 1)) - 1, "run " + r.i + " at " + r.at + " ms"));
        // The 50 ms count from the one-shot and leave room for several 10 ms intervals, so a
        // periodic timer that outlived its disposal would exceed the one extra run.
        Wait.Until(() => threads.ThreadCount == 1 && watch.ElapsedMilliseconds > oneShotAt + 50, "a while after the disposal");
        Assert.InRange(periodicAt.Count, runs, runs + 1);
        Assert.Equal(0, cancelledRuns);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_timer_armed_again_by_each_of_its_runs_keeps_a_tick_schedule_on_one_timer(bool shared)
    {
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 1);
        using var fiber = new PoolFiber("ticking-" + Guid.NewGuid().ToString("N")[..6], null, shared ? threads : null);
        fiber.Start();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var runsAt = new System.Collections.Concurrent.ConcurrentQueue<long>();
        var wrongFiber = 0;
        // Declared before it is assigned, because the callback has to refer to the timer that
        // CreateTimer is about to return.
        TimerAction? timer = null;
        timer = fiber.CreateTimer(() =>
        {
            if (!fiber.IsCurrentThread)
            {
                Interlocked.Increment(ref wrongFiber);
            }

            runsAt.Enqueue(watch.ElapsedMilliseconds);
            // The delay is worked out from the start, so lateness does not add up. After run 1 the
            // next is due at 20 ms: at 12 ms it arms 8, and at 23 ms, already late, it arms 0. The
            // tenth run arms nothing, which ends the series.
            if (runsAt.Count < 10)
            {
                // Run n is due at n x 10 ms from the start, as a room's tick n is.
                timer!.Arm(Math.Max(0, ((runsAt.Count + 1) * 10) - watch.ElapsedMilliseconds));
            }
        });
        Assert.True(timer.Arm(10));

        Wait.Until(() => runsAt.Count == 10, "ten runs");
        Assert.Equal(0, wrongFiber);

        // A shared thread times its entries on the watch's own clock, so a run on time reads at most 1 ms early. A
        // fiber of its own arms a platform timer, which counts on the kernel's coarse clock (4 ms steps here) and
        // may fire up to one such step early on the watch.
        long early = shared ? 1 : 5;
        Assert.All(runsAt.Select((at, i) => (at, i)), r => Assert.True(r.at >= (10 * (r.i + 1)) - early, "run " + r.i + " at " + r.at + " ms"));
        // Ten runs leave one entry, since each run armed the same timer again.
        Assert.Equal(1, fiber.Scheduler.Count);
        if (shared)
        {
            // With no due time left, the shared thread's queue must be empty. The -1 makes the
            // check fail if the scheduler's source is some other type.
            Assert.Equal(0, fiber.Scheduler.Source is SharedFiberThread thread ? thread.PendingTimers : -1);
        }

        timer.Dispose();
        Assert.False(timer.Arm(0));
        Assert.Equal(0, fiber.Scheduler.Count);
        Wait.Until(() => watch.ElapsedMilliseconds > runsAt.Last() + 50, "a while after the disposal");
        Assert.Equal(10, runsAt.Count);
    }

    [Fact]
    public void A_shared_fiber_s_work_and_timer_runs_belong_to_the_flow_that_started_it_not_to_the_one_that_made_the_thread()
    {
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 1);
        string tag = Guid.NewGuid().ToString("N")[..8];
        using (LogCapture.Begin())
        {
            // This flow makes the thread; its capture must not see the other fiber's lines.
            using var first = new PoolFiber("first", null, threads);
            // With one thread in the set, this start makes the thread that the second fiber later
            // runs on, while the first capture is current.
            first.Start();
        }

        using LogCapture log = LogCapture.Begin();
        using var fiber = new PoolFiber("second", null, threads);
        fiber.Start();
        fiber.Enqueue(() => Log.Info("work " + tag));
        fiber.Schedule(() => Log.Info("timer " + tag), 5);

        // Both ways of running are covered, queued work and a timer, and the random tag picks out
        // these two lines from anything else captured.
        Wait.Until(() => log.Lines.Count(l => l.Message.EndsWith(tag, StringComparison.Ordinal)) == 2, "both lines in this flow's capture");
    }

    [Fact]
    public void A_fiber_on_a_manual_clock_keeps_a_thread_of_its_own_and_its_timers_still_run_on_it()
    {
        var clock = new ManualClock();
        var threads = new FiberThreads("shared-" + Guid.NewGuid().ToString("N")[..6], 1);
        // Given both a timer source and a thread set, the fiber must follow the timer source and
        // leave the set unused. IsShared is then false, and it is registered under its name like a
        // fiber made without a set.
        using var fiber = new PoolFiber("manual-" + Guid.NewGuid().ToString("N")[..6], clock.Timers, threads);
        fiber.Start();
        bool onFiber = false;
        fiber.Schedule(() => onFiber = fiber.IsCurrentThread, 10);

        clock.Advance(10);

        Assert.False(fiber.IsShared);
        Assert.True(onFiber);
        Assert.Equal(1, Quenk.Server.Network.BaseThreadPool.CountRegistered(fiber.Name));
    }
}
