using System.Collections;
using Quenk.Client.Timing;
using Quenk.Tests.Core;
using Quenk.Tests.Core.Tasks;

namespace Quenk.Tests.Client;

[Collection(nameof(GlobalClockCollection))]
public sealed class FrameTimingTests : IDisposable
{
    private const int FRAME_MS = 16;

    private readonly HeadlessFrameDriver _driver = new(new ManualClock(5_000_000), FRAME_MS);
    private readonly List<string> _trace = new();
    private readonly List<Timing> _timings = new();

    public FrameTimingTests()
    {
        FrameLoop.FixedDeltaTime = 0.02f;
    }

    private static TimingManager Manager => TimingManager.Instance;

    public void Dispose()
    {
        foreach (Timing timing in _timings)
        {
            timing.Stop();
        }

        _driver.Run(2);
        _driver.Dispose();
    }

    [Fact]
    public void Each_frame_runs_the_due_fixed_steps_then_the_frame_then_the_after_frame_callbacks()
    {
        TraceTicks();

        _driver.Run(3);

        // 16 ms frames against 20 ms fixed steps: the first frame has none, the next two one each.
        Assert.Equal(new[] { "F", "L", "X", "F", "L", "X", "F", "L" }, _trace);
    }

    [Fact]
    public void A_provider_calls_its_handlers_of_each_tick_type_until_unregistered_or_destroyed()
    {
        UpdatesProvider provider = UpdatesProvider.CreateNewProvider("probe");
        Action frame = () => _trace.Add("frame");
        provider.RegisterUpdate(frame);
        provider.RegisterLateUpdate(() => _trace.Add("late"));
        provider.RegisterFixedUpdate(() => _trace.Add("fixed"));

        _driver.Run(2);
        provider.UnregisterUpdate(frame);
        _driver.Tick();
        provider.Destroy();
        _driver.Tick();

        Assert.Equal(new[] { "frame", "late", "fixed", "frame", "late", "fixed", "late" }, _trace);
        Assert.False(provider.IsAlive);
    }

    [Fact]
    public void A_routine_without_steps_is_done_at_once_and_dropped()
    {
        int before = Manager.ActiveRoutineCount;
        TimingRoutine routine = Manager.StartRoutine(null);

        _driver.Tick();

        Assert.True(routine.IsCompleted);
        Assert.Equal(before, Manager.ActiveRoutineCount);
    }

    [Fact]
    public void A_handler_removed_during_its_own_tick_runs_in_that_tick_and_never_again()
    {
        TimingUpdate? self = null;
        self = new TimingUpdate(() =>
        {
            _trace.Add("self");
            self!.Stop();
        });
        _timings.Add(self);

        _driver.Run(3);

        Assert.Equal(new[] { "self" }, _trace);
    }

    [Fact]
    public void A_handler_added_during_a_tick_starts_with_the_next_one()
    {
        _timings.Add(new TimingUpdate(() =>
        {
            if (_trace.Count == 0)
            {
                _trace.Add("first");
                _timings.Add(new TimingUpdate(() => _trace.Add("added")));
            }
        }));

        _driver.Tick();
        Assert.Equal(new[] { "first" }, _trace);
        _driver.Tick();
        Assert.Equal(new[] { "first", "added" }, _trace);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        _timings.Add(new TimingUpdate(() => throw new InvalidOperationException("broken handler")));
        _timings.Add(new TimingUpdate(() => _trace.Add("after")));

        using LogCapture log = LogCapture.Begin();
        _driver.Tick();

        Assert.Equal(new[] { "after" }, _trace);
        Assert.True(log.Contains("broken handler", Log.Level.Error));
    }

    [Fact]
    public void A_timed_invoke_runs_once_on_the_first_frame_its_delay_has_passed()
    {
        var invoke = new TimingHandleAfterDelay(0.05f, () => _trace.Add("at " + _driver.Frames));
        var cancelled = new TimingHandleAfterDelay(0.03f, () => _trace.Add("cancelled"));
        cancelled.Stop();

        _driver.Run(10);

        // Frames end at 16, 32, 48 and 64 ms: the fourth is the first at or past 50 ms.
        Assert.Equal(new[] { "at 4" }, _trace);
        Assert.True(invoke.IsDone);
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_frame_resumes_on_the_next_after_frame_tick()
    {
        TraceTicks();
        Manager.StartRoutine(Steps(new YieldWaitForEndOfFrame(), new YieldWaitForUpdate(), new YieldWaitForFixedUpdate()));

        _driver.Run(3);

        Assert.Equal(
            new[] { "F", "R0", "L", "R1", "X", "F", "R2", "L", "X", "R3", "F", "L" },
            _trace);
    }

    [Fact]
    public void A_routine_waiting_milliseconds_resumes_on_the_first_tick_the_time_has_passed()
    {
        var wait = new YieldWaitForMilliseconds(50);
        TraceTicks();
        Manager.StartRoutine(Steps(wait));

        _driver.Run(5);

        // Made at 0 ms; frame 4 (at 64 ms) opens with a fixed step, the first tick past 50 ms.
        int resumed = _trace.IndexOf("R1");
        Assert.Equal(new[] { "F", "R0", "L", "X", "F", "L", "X", "F", "L", "X", "R1" }, _trace.Take(resumed + 1));
        Assert.True(wait.IsFinished);
    }

    [Theory]
    [InlineData(0.0015f, 1)]
    [InlineData(0.05f, 50)]
    [InlineData(2.5f, 2500)]
    [InlineData(float.MaxValue, long.MaxValue)]
    public void Waiting_seconds_waits_whole_milliseconds(float seconds, long milliseconds)
    {
        Assert.Equal(milliseconds, new YieldWaitForSeconds(seconds).Milliseconds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_waiting_for_a_task_resumes_after_it_ends_and_learns_how(bool complete)
    {
        var task = new ProbeTask();
        task.Launch();
        var wait = new YieldWaitForTask<ProbeTask>(task);
        TimingRoutine routine = Manager.StartRoutine(Steps(wait));

        _driver.Run(3);
        Assert.False(routine.IsCompleted);
        if (complete)
        {
            task.Finish();
        }
        else
        {
            task.Break();
        }

        _driver.Tick();

        Assert.True(routine.IsCompleted);
        Assert.Equal((complete, !complete), (wait.IsCompleted, wait.IsFailed));
    }

    [Fact]
    public void Stopping_a_running_routine_ends_it_and_stopping_one_not_running_changes_nothing()
    {
        IEnumerator stopped = Endless("stopped");
        IEnumerator kept = Endless("kept");
        Manager.StartRoutine(stopped);
        TimingRoutine keptRoutine = Manager.StartRoutine(kept);
        _driver.Tick();
        int before = Manager.ActiveRoutineCount;

        Manager.StopRoutine(Endless("never started"));
        Manager.StopRoutine(null);
        Manager.StopRoutine(stopped);
        _trace.Clear();
        _driver.Tick();

        Assert.Equal(before - 1, Manager.ActiveRoutineCount);
        Assert.DoesNotContain("stopped", _trace);
        Assert.Contains("kept", _trace);
        Manager.StopRoutine(kept);
        _driver.Tick();
        Assert.False(keptRoutine.IsCompleted);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        using LogCapture log = LogCapture.Begin();
        TimingRoutine routine = Manager.StartRoutine(Throwing());

        _driver.Tick();

        Assert.True(routine.IsCompleted);
        Assert.True(log.Contains("broken routine", Log.Level.Error));
    }

    [Fact]
    public void A_linear_ease_calls_back_with_rising_fractions_and_ends_with_exactly_1()
    {
        var values = new List<float>();
        var ease = new TimingEase(0.3f, values.Add, EasingFunctions.Ease.Linear);
        bool running = true;
        TimingUpdate? update = null;
        update = new TimingUpdate(() =>
        {
            if (running && !ease.Tick())
            {
                running = false;
                update!.Stop();
            }
        });
        _timings.Add(update);

        _driver.Run(30);

        // 0.3 s at 16 ms a frame: 19 frames fit (up to 304 ms would pass the end), the 19th hands over 1.
        Assert.Equal(19, values.Count);
        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
        for (int i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] > values[i - 1]);
        }
    }

    [Fact]
    public void An_ease_passes_its_fraction_through_its_curve()
    {
        var values = new List<float>();
        var ease = new TimingEase(1f, values.Add, EasingFunctions.Ease.EaseInQuad);

        ease.Tick(0.5f);
        ease.Tick(0.25f);

        Assert.Equal(new[] { 0f, 0.25f }, values);
        Assert.Equal(TimingEase.DEFAULT_TIME_SEC, new TimingEase(_ => { }, EasingFunctions.Ease.Linear).Time);
    }

    [Fact]
    public void The_provider_survives_scene_changes_from_its_first_frame_and_raises_application_events()
    {
        var seen = new List<ApplicationEventType>();
        var observer = new Quenk.Client.EventObserver<ApplicationEvent>();
        observer.Subscribe(e => seen.Add(e.EventType));

        // The manager is made on first use: made here, before the frame, whichever test of the process ran first.
        Assert.NotNull(Manager);
        _driver.Tick();

        FrameLoop.ApplicationPause(true);
        FrameLoop.ApplicationPause(false);
        FrameLoop.ApplicationFocus(true);
        FrameLoop.ApplicationFocus(false);
        FrameLoop.ApplicationQuit();
        observer.Unsubscribe();

        Assert.True(Manager.Provider.SurvivesSceneChanges);
        Assert.Equal("TimingManager", Manager.Provider.Name);
        Assert.Equal(
            new[]
            {
                ApplicationEventType.ApplicationPaused, ApplicationEventType.ApplicationResumed,
                ApplicationEventType.ApplicationFocused, ApplicationEventType.ApplicationUnfocused,
                ApplicationEventType.ApplicationQuit,
            },
            seen.Distinct());
    }

    private void TraceTicks()
    {
        _timings.Add(new TimingFixedUpdate(() => _trace.Add("X")));
        _timings.Add(new TimingUpdate(() => _trace.Add("F")));
        _timings.Add(new TimingLateUpdate(() => _trace.Add("L")));
    }

    private IEnumerator Steps(params IYieldInstruction[] waits)
    {
        for (int i = 0; i < waits.Length; i++)
        {
            _trace.Add("R" + i);
            yield return waits[i];
        }

        _trace.Add("R" + waits.Length);
    }

    private IEnumerator Endless(string name)
    {
        while (true)
        {
            _trace.Add(name);
            yield return null;
        }
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("broken routine");
    }
}
