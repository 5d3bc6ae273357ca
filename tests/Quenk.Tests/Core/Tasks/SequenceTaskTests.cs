/*
 * Runs SequenceTask over ProbeTask children, whose Finish and Break let the test choose when and
 * how each one ends. A child is launched only once the one before it has completed, and the end of
 * a child moves the sequence on within the same call.
 */
namespace Quenk.Tests.Core.Tasks;

public class SequenceTaskTests
{
    [Fact]
    public void Children_run_one_after_another_and_the_sequence_completes_after_the_last()
    {
        var first = new ProbeTask();
        var second = new ProbeTask();
        var sequence = new SequenceTask().Add(first).Add(second);
        int completions = 0;
        sequence.AddOnComplete(_ => completions++);

        sequence.Launch();
        Assert.Equal((1, 0), (first.Activations, second.Activations));

        first.Finish();
        Assert.Equal(1, second.Activations);
        Assert.Equal(0, completions);

        second.Finish();
        Assert.Equal(Task.State.Completed, sequence.CurrentState);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_failing_child_fails_the_sequence_and_the_rest_never_runs()
    {
        var first = new ProbeTask();
        var second = new ProbeTask();
        var sequence = new SequenceTask().Add(first).Add(second);
        object? reason = null;
        sequence.AddOnFail(s => reason = s.FailReason);

        sequence.Launch();
        first.Break("broken");

        Assert.Equal(Task.State.Failed, sequence.CurrentState);
        // The child's own reason, "broken", is not handed on: the sequence fails with the shared
        // UnknownError object.
        Assert.Same(Task.FailReasonType.UnknownError, reason);
        Assert.Equal(0, second.Activations);
    }

    [Fact]
    public void An_empty_sequence_completes_at_once()
    {
        var sequence = new SequenceTask();
        // There is no child whose end could finish the sequence, so Launch has to complete it.
        sequence.Launch();
        Assert.Equal(Task.State.Completed, sequence.CurrentState);
    }
}
