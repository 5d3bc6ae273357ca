/*
 * Drives a Scenario with ScriptedEpisode objects, whose Succeed and Break invoke the OnComplete
 * and OnFail callbacks that the scenario sets when it starts a stage. Those calls are synchronous,
 * so a test can read ActiveEpisode and IsActive right after each one. Starts and stops are also
 * noted in a shared trace, which gives their order across episodes. Chain builds the plain
 * scenario that most tests use.
 */
namespace Quenk.Tests.Core.Scenarios;

public class ScenarioTests
{
    /// <summary>
    /// Shared by the episodes of one test only, as xUnit makes a new instance of the class for each
    /// test.
    /// </summary>
    private readonly List<string> _trace = new();

    [Fact]
    public void A_completed_chain_runs_its_episodes_in_order_and_reports_once()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(4);
        int completions = 0;
        scenario.OnScenarioComplete = () => completions++;

        using LogCapture log = LogCapture.Begin();
        scenario.Start();
        foreach (ScriptedEpisode episode in episodes)
        {
            Assert.Same(episode, scenario.ActiveEpisode);
            Assert.True(scenario.IsActive);
            episode.Succeed();
        }

        Assert.Equal(1, completions);
        Assert.False(scenario.IsActive);
        Assert.Null(scenario.ActiveEpisode);
        // The capture begins before Start, so this also shows that ordinary progress from stage to
        // stage logs nothing.
        Assert.Equal(new[] { "Scenario completed chain" }, log.Lines.Select(l => l.Message));
        Assert.Equal(new[] { "start e0", "start e1", "start e2", "start e3" }, _trace.Where(t => t.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failure_in_the_third_episode_stops_all_four_and_restarts_from_the_first()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(4);
        scenario.Start();
        episodes[0].Succeed();
        episodes[1].Succeed();
        // Drops the three starts so far, leaving only what the failure causes.
        _trace.Clear();

        using LogCapture log = LogCapture.Begin();
        episodes[2].Break();

        // All stops come before the restart, and e3 is stopped though it never started, so an
        // episode's Stop must cope with that.
        Assert.Equal(new[] { "stop e0", "stop e1", "stop e2", "stop e3", "start e0" }, _trace);
        Assert.Same(episodes[0], scenario.ActiveEpisode);
        Assert.True(scenario.IsActive);
        Assert.Equal(
            new[] { "Episode failed = " + typeof(ScriptedEpisode).FullName, "Scenario failed stage, start from begining" },
            log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Episodes_fail_and_restart_as_often_as_they_like_and_the_chain_still_completes()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(3);
        int completions = 0;
        scenario.OnScenarioComplete = () => completions++;
        scenario.Start();

        // Start launches e0 once and each of the three failures launches it again, which makes the
        // 4 starts checked below; e2 is reached only in the final run.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            episodes[0].Succeed();
            episodes[1].Break();
        }

        episodes[0].Succeed();
        episodes[1].Succeed();
        episodes[2].Succeed();

        Assert.Equal(4, episodes[0].Starts);
        Assert.Equal(1, episodes[2].Starts);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_scenario_without_stages_logs_an_error_and_still_reports_its_end()
    {
        var scenario = new Scenario();
        int completions = 0;
        scenario.OnScenarioComplete = () => completions++;

        using LogCapture log = LogCapture.Begin();
        scenario.Start();

        Assert.True(log.Contains("Empty Scenario", Log.Level.Error));
        Assert.Equal(1, completions);
        Assert.False(scenario.IsActive);
    }

    [Fact]
    public void Explicit_targets_pick_the_next_episode_and_an_unregistered_one_means_the_first()
    {
        var scenario = new Scenario();
        var first = new ScriptedEpisode("first", _trace);
        var second = new ScriptedEpisode("second", _trace);
        var third = new ScriptedEpisode("third", _trace);
        var recovery = new ScriptedEpisode("recovery", _trace);
        scenario.Register(first, onComplete: third);
        scenario.Register(second);
        // The completion target is an episode the scenario does not know, which must lead to the
        // first stage and not to an error or an end.
        scenario.Register(third, onComplete: new ScriptedEpisode("never registered"), onFail: recovery);
        scenario.Register(recovery);

        scenario.Start();
        first.Succeed();
        Assert.Same(third, scenario.ActiveEpisode);

        _trace.Clear();
        third.Break();
        Assert.Same(recovery, scenario.ActiveEpisode);
        // A failure with its own target just moves there; the stop of all stages belongs to
        // failures without one.
        Assert.DoesNotContain(_trace, t => t.StartsWith("stop", StringComparison.Ordinal));

        scenario.Start();
        first.Succeed();
        third.Succeed();
        Assert.Same(first, scenario.ActiveEpisode);
        Assert.Equal(0, second.Starts);
    }

    [Fact]
    public void Starting_a_stage_overwrites_the_callbacks_the_owner_put_on_the_episode()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(2);
        bool ownerCalled = false;
        // Start assigns OnComplete anew and this handler is lost. An owner learns of the end
        // through OnScenarioComplete instead.
        episodes[0].OnComplete = () => ownerCalled = true;

        scenario.Start();
        episodes[0].Succeed();

        Assert.False(ownerCalled);
        Assert.Same(episodes[1], scenario.ActiveEpisode);
    }

    [Fact]
    public void A_stopped_episode_that_reports_late_moves_nothing()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(3);
        scenario.Start();
        episodes[0].Succeed();
        episodes[1].Break();
        Assert.Same(episodes[0], scenario.ActiveEpisode);

        // The chain is back at e0, so neither report from e1 may advance or restart it. Its 2
        // starts are the first one and the restart after the failure.
        episodes[1].Succeed();
        episodes[1].Break();
        Assert.Same(episodes[0], scenario.ActiveEpisode);
        Assert.Equal(2, episodes[0].Starts);

        episodes[0].Succeed();
        // The second report comes from a stage already passed; if it counted, e1 would be skipped.
        episodes[0].Succeed();
        Assert.Same(episodes[1], scenario.ActiveEpisode);
        Assert.Equal(2, episodes[1].Starts);

        scenario.StopAll();
        episodes[1].Succeed();
        Assert.Equal(0, episodes[2].Starts);
        Assert.False(scenario.IsActive);
        // StopAll clears IsActive but leaves the last episode in place, whereas a completed
        // scenario has a null ActiveEpisode.
        Assert.Same(episodes[1], scenario.ActiveEpisode);
    }

    [Fact]
    public void Episodes_that_end_inside_their_own_start_leave_the_scenario_in_the_right_state()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(3);
        // Each of these ends arrives while scenario.Start is still running, so nothing done after
        // an episode's Start returns may overwrite the stage reached in the meantime.
        episodes[0].OnStarted = e => e.Succeed();
        episodes[1].OnStarted = e => e.Succeed();
        int completions = 0;
        scenario.OnScenarioComplete = () => completions++;

        scenario.Start();
        Assert.Same(episodes[2], scenario.ActiveEpisode);
        Assert.True(scenario.IsActive);

        episodes[2].OnStarted = e => e.Succeed();
        scenario.Start();
        Assert.False(scenario.IsActive);
        Assert.Null(scenario.ActiveEpisode);
        // One, not two: the first run stopped at e2 and was never completed.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Many_instant_failures_in_a_row_do_not_exhaust_the_stack()
    {
        (Scenario scenario, ScriptedEpisode[] episodes) = Chain(2, trace: false);
        const int failures = 50_000;
        // Restarting by a nested call would go 50,000 levels deep, and a stack overflow cannot be
        // caught in .NET: it would end the whole test process. Starts is counted before this
        // handler runs, so starts 1 to 50,000 break and number 50,001 stays active.
        episodes[0].OnStarted = e =>
        {
            if (e.Starts <= failures)
            {
                e.Break();
            }
        };

        using LogCapture log = LogCapture.Begin();
        scenario.Start();

        Assert.Equal(failures + 1, episodes[0].Starts);
        Assert.Same(episodes[0], scenario.ActiveEpisode);
        Assert.True(scenario.IsActive);
    }

    /// <summary>
    /// Null targets give the default path: completion goes to the next registered episode, failure
    /// stops all and returns to the first.
    /// </summary>
    private (Scenario Scenario, ScriptedEpisode[] Episodes) Chain(int count, bool trace = true)
    {
        var scenario = new Scenario();
        var episodes = new ScriptedEpisode[count];
        for (int i = 0; i < count; i++)
        {
            episodes[i] = new ScriptedEpisode("e" + i, trace ? _trace : null);
            scenario.Register(episodes[i], null, null);
        }

        return (scenario, episodes);
    }
}
