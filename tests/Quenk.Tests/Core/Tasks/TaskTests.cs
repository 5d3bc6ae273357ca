/*
 * Takes ProbeTask through the life of a Task: Created, Active after Launch, then Completed or
 * Failed through Finish or Break. A call that does not fit the current state must be refused with
 * an error line naming that state, and change nothing. The end runs the handlers of its outcome
 * once, in the order they were added, and cleans up once through Destroy, which the probe counts.
 */
namespace Quenk.Tests.Core.Tasks;

public class TaskTests
{
    /// <summary>
    /// The name of the current state follows directly, so the wording and the last space must match
    /// what Task logs.
    /// </summary>
    private const string STATE_LINE = "State of task is not valid; CurrentState = ";

    [Fact]
    public void A_launched_task_is_active_and_ends_completed_with_one_clean_up()
    {
        var task = new ProbeTask();
        Assert.Equal(Task.State.Created, task.CurrentState);

        task.Launch();
        Assert.Equal(Task.State.Active, task.CurrentState);
        Assert.Equal(1, task.Activations);

        task.Finish();
        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.Equal(1, task.Destroys);
        Assert.Null(task.FailReason);
    }

    /// <summary>
    /// With both flags false the task is still running, which gives the "Active" row.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Active")]
    [InlineData(true, false, "Completed")]
    [InlineData(false, true, "Failed")]
    public void A_second_launch_is_refused_with_the_state_line_and_does_no_work(bool complete, bool fail, string stateName)
    {
        var task = new ProbeTask();
        task.Launch();
        if (complete)
        {
            task.Finish();
        }

        if (fail)
        {
            task.Break();
        }

        Task.State before = task.CurrentState;
        using LogCapture log = LogCapture.Begin().Expect(STATE_LINE);
        task.Launch();

        // Single makes sure the refused launch writes this one line and no more.
        Assert.Equal(STATE_LINE + stateName, Assert.Single(log.Lines).Message);
        Assert.Equal(Log.Level.Error, log.Lines[0].Level);
        Assert.Equal(1, task.Activations);
        Assert.Equal(before, task.CurrentState);
    }

    [Fact]
    public void A_late_second_end_is_refused_and_keeps_the_first_outcome()
    {
        var task = new ProbeTask();
        int completions = 0;
        int failures = 0;
        task.AddOnComplete(_ => completions++).AddOnFail(_ => failures++);
        task.Launch();
        task.Finish();

        using LogCapture log = LogCapture.Begin();
        // A late failure and a late completion are both tried, hence two error lines. The reason
        // passed here must not be kept, or a completed task would carry a FailReason.
        task.Break(ErrorReason.TimedOut);
        task.Finish();

        Assert.Equal(2, log.Count(Log.Level.Error));
        Assert.True(log.Contains(STATE_LINE + "Completed"));
        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.Null(task.FailReason);
        Assert.Equal((1, 0), (completions, failures));
        Assert.Equal(1, task.Destroys);
    }

    [Fact]
    public void Ending_a_task_that_was_never_launched_is_refused()
    {
        var task = new ProbeTask();
        int calls = 0;
        task.AddOnComplete(_ => calls++);

        using LogCapture log = LogCapture.Begin();
        task.Finish();

        Assert.True(log.Contains(STATE_LINE + "Created", Log.Level.Error));
        Assert.Equal(Task.State.Created, task.CurrentState);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Failing_keeps_the_reason_and_a_failure_without_one_is_the_shared_unknown_error()
    {
        var named = new ProbeTask();
        named.Launch();
        named.Break(ErrorReason.TimedOut);
        // The enum value is boxed when passed as an object, so it is compared by value;
        // UnknownError is one shared object and is compared by reference below.
        Assert.Equal(ErrorReason.TimedOut, named.FailReason);
        Assert.Equal(Task.State.Failed, named.CurrentState);
        Assert.Equal(1, named.Destroys);

        var unnamed = new ProbeTask();
        unnamed.Launch();
        unnamed.Break();
        Assert.Same(Task.FailReasonType.UnknownError, unnamed.FailReason);
    }

    [Fact]
    public void Completion_handlers_run_once_in_order_with_the_task_and_failure_handlers_never()
    {
        var task = new ProbeTask();
        var calls = new List<string>();
        // Adds "aTrue" only if the handler is given the very task it was added to.
        task.AddOnComplete(t => calls.Add("a" + (t == task)))
            .AddOnFail(_ => calls.Add("fail"))
            .AddOnComplete(_ => calls.Add("b"));

        task.Launch();
        task.Finish();

        Assert.Equal(new[] { "aTrue", "b" }, calls);
    }

    [Fact]
    public void Failure_handlers_run_in_order_and_completion_handlers_never()
    {
        var task = new ProbeTask();
        var calls = new List<string>();
        // The second handler reads FailReason, so the reason must be stored before the handlers
        // run: "b" + TimedOut gives "bTimedOut".
        task.AddOnFail(_ => calls.Add("a")).AddOnComplete(_ => calls.Add("done")).AddOnFail(t => calls.Add("b" + t.FailReason));

        task.Launch();
        task.Break(ErrorReason.TimedOut);

        Assert.Equal(new[] { "a", "bTimedOut" }, calls);
    }

    [Fact]
    public void Handlers_added_during_or_after_the_end_are_never_called()
    {
        var task = new ProbeTask();
        var calls = new List<string>();
        task.AddOnComplete(t =>
        {
            calls.Add("first");
            // Added while the handlers are being run; it must neither disturb that run nor join
            // it.
            t.AddOnComplete(_ => calls.Add("added during"));
        });

        task.Launch();
        task.Finish();
        task.AddOnComplete(_ => calls.Add("added after"));
        using (LogCapture log = LogCapture.Begin())
        {
            // A second end would be the chance for the two late handlers to run, but it is refused
            // and the list stays at "first".
            task.Finish();
            Assert.True(log.Contains(STATE_LINE + "Completed", Log.Level.Error));
        }

        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_and_the_clean_up_still_run()
    {
        var task = new ProbeTask();
        var calls = new List<string>();
        // The throwing handler is added first, so "next" in the list proves that the run went on
        // past it.
        task.AddOnComplete(_ => throw new InvalidOperationException("faulty subscriber")).AddOnComplete(_ => calls.Add("next"));

        using LogCapture log = LogCapture.Begin();
        task.Launch();
        task.Finish();

        Assert.Equal(new[] { "next" }, calls);
        Assert.True(log.Contains("faulty subscriber", Log.Level.Error));
        Assert.Equal(1, task.Destroys);
    }

    [Fact]
    public void A_task_may_complete_inside_its_own_activation()
    {
        // Complete is called from Activate, while Launch is still on the stack. The state must
        // already be Active by then, or the completion would be refused with a state line and the
        // empty log check would fail.
        var task = new ProbeTask { CompleteOnActivate = true };
        int calls = 0;
        task.AddOnComplete(_ => calls++);

        using LogCapture log = LogCapture.Begin();
        task.Launch();

        Assert.Empty(log.Lines);
        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.Equal(1, calls);
    }

    private enum ErrorReason
    {
        TimedOut,
    }
}
