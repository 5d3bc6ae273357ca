/*
 * Covers delayed and repeating calls and routines, all bound to the component that started them.
 * Calls can fire only when a frame runs, so with frames of 100 ms a due time is rounded up to the
 * next frame. Probe writes down the clock at each call, and the tests compare those times with the
 * start. Destroying the component must end its pending calls and routines.
 */
using Quenk.Engine;

namespace Quenk.Engine.Tests;

public sealed class TimedCallTests
{
    [Fact]
    public void A_call_after_a_delay_runs_once_at_the_first_frame_past_its_delay_and_is_asked_about_by_name()
    {
        using var engine = new HeadlessEngine(frameMs: 100);
        Probe probe = engine.Host.Scenes.CreateNode("p").AddComponent<Probe>();
        long start = engine.Clock.LocalTimestamp;

        probe.Invoke(probe.Ping, 0.25f);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        Assert.False(probe.IsInvoking(nameof(Probe.Pong)));
        // 250 ms falls between frames, so the call fires at 300. The seven frames after it would
        // expose a second run.
        engine.Run(10);

        Assert.Equal(new[] { start + 300 }, probe.FiredAt);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void A_repeating_call_keeps_its_period_until_cancelled_by_name_and_others_stay()
    {
        using var engine = new HeadlessEngine(frameMs: 100);
        Probe probe = engine.Host.Scenes.CreateNode("p").AddComponent<Probe>();
        long start = engine.Clock.LocalTimestamp;

        probe.InvokeRepeating(probe.Ping, 1f, 0.5f);
        probe.Invoke(probe.Pong, 5f);
        // 20 frames reach 2000 ms, enough for calls at 1000, 1500 and 2000 before the cancel.
        engine.Run(20);
        probe.CancelInvoke(nameof(Probe.Ping));
        // Runs on to 6000 ms: Pong, due at 5000, must survive the cancelling of Ping. Its time is
        // negative because Pong negates it.
        engine.Run(40);

        Assert.Equal(new[] { start + 1000, start + 1500, start + 2000, -(start + 5000) }, probe.FiredAt);
        Assert.False(probe.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void The_calls_of_a_destroyed_component_never_run()
    {
        using var engine = new HeadlessEngine(frameMs: 100);
        Probe probe = engine.Host.Scenes.CreateNode("p").AddComponent<Probe>();
        probe.InvokeRepeating(probe.Ping, 0.1f, 0.1f);
        engine.Run(3);
        int fired = probe.FiredAt.Count;

        probe.Node.Destroy();
        engine.Run(10);

        // Guards the next check, which would also pass if the call had never fired at all.
        Assert.True(fired > 0);
        Assert.Equal(fired, probe.FiredAt.Count);
        // The destroyed component's repeating call must leave the queue, not merely be skipped
        // when due.
        Assert.Equal(0, engine.Host.TimedCalls.PendingCount);
    }

    [Fact]
    public void A_routine_resumes_after_a_framework_wait_and_ends_with_its_component()
    {
        using var engine = new HeadlessEngine(frameMs: 50);
        Probe probe = engine.Host.Scenes.CreateNode("p").AddComponent<Probe>();
        var steps = new List<long>();
        probe.StartRoutine(Steps(steps));

        // 12 frames of 50 ms are 600 ms, which covers the 500 ms wait and a frame or two of delay.
        engine.Run(12);
        Assert.Equal(2, steps.Count);
        // The wait may end late by up to one frame, but not early.
        Assert.InRange(steps[1] - steps[0], 500, 550);

        probe.StartRoutine(Forever(steps));
        engine.Run(2);
        probe.Node.Destroy();
        engine.Run(5);
        // The count is taken some frames after the destruction, so the check does not depend on
        // the exact frame in which the routine stops.
        int count = steps.Count;
        engine.Run(5);
        Assert.Equal(count, steps.Count);
        Assert.Equal(0, engine.Host.RoutineCount);
    }

    private static System.Collections.IEnumerator Steps(List<long> steps)
    {
        steps.Add(TimeInfo.LocalTimestamp);
        yield return new Quenk.Client.Timing.YieldWaitForMilliseconds(500);
        steps.Add(TimeInfo.LocalTimestamp);
    }

    /// <summary>
    /// Has no end of its own, so it stops only when the engine drops it along with its component.
    /// </summary>
    private static System.Collections.IEnumerator Forever(List<long> steps)
    {
        while (true)
        {
            steps.Add(TimeInfo.LocalTimestamp);
            yield return null;
        }
    }
}
