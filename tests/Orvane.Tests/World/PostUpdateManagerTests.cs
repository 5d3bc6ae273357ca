/*
 * Pins down when PostUpdateManager runs deferred work, in which order, and what becomes of work
 * that is cancelled, requeued or throws. Untimed work runs in ApplyPostUpdate, timed work in
 * ApplyPostUpdateActionsInTime once the clock has reached its time. Tests queue callbacks that
 * append labels to one list, advance the clock by hand, run passes and compare the list, so a
 * wrong order shows as well as a missing or repeated run. xUnit creates a new instance for each
 * test, which gives each its own clock, manager and list.
 */
using Orvane.Gameplay.PostUpdate;
using Orvane.General;
using Quenk;

namespace Orvane.Tests.World;

public class PostUpdateManagerTests
{
    private readonly ManualClock _clock = new(10_000);
    private readonly PostUpdateManager _manager;
    private readonly List<string> _ran = new();

    public PostUpdateManagerTests()
    {
        _manager = new PostUpdateManager(new Prefix(), _clock);
    }

    [Fact]
    public void Work_queued_while_a_pass_runs_waits_for_the_next_pass()
    {
        // Requeues itself on each run, so a pass that kept going until its queue was empty would
        // never return.
        void Again()
        {
            _ran.Add("again");
            _manager.AddPostUpdate(Again);
        }

        _manager.AddPostUpdate(Again);
        _manager.AddPostUpdate(new Invoke(_ran, "invoke", () => _manager.AddPostUpdate(() => _ran.Add("from invoke"))));

        _manager.ApplyPostUpdate();
        Assert.Equal(new[] { "again", "invoke" }, _ran);
        // The second pass runs what the first one queued, in the order it was queued; the third
        // "again" stays pending.
        _manager.ApplyPostUpdate();
        Assert.Equal(new[] { "again", "invoke", "again", "from invoke" }, _ran);
    }

    [Fact]
    public void The_same_action_queued_twice_runs_twice()
    {
        Action action = () => _ran.Add("x");
        _manager.AddPostUpdate(action);
        _manager.AddPostUpdate(action);
        // Queuing does not merge equal delegates, and the second pass adds nothing because each
        // entry is used up by its run.
        _manager.ApplyPostUpdate();
        _manager.ApplyPostUpdate();
        Assert.Equal(new[] { "x", "x" }, _ran);
    }

    [Fact]
    public void Work_of_a_kind_runs_on_each_target_it_was_queued_with_once_in_order_with_actions_and_timed()
    {
        // One work for many targets, queued among actions and while a pass runs: each target's run comes once, in
        // order, the one queued during a pass in the next; a timed one is cancelled and told by the work's name and target.
        var work = new QueuedWork("Record", target => _ran.Add((string)target));
        var again = new QueuedWork("Again", target =>
        {
            _ran.Add((string)target);
            _manager.AddPostUpdate(work, "c");
        });
        _manager.AddPostUpdate(work, "a");
        _manager.AddPostUpdate(() => _ran.Add("action"));
        _manager.AddPostUpdate(again, "b");
        _manager.AddPostUpdate(work, "b");

        _manager.ApplyPostUpdate();
        // The first "b" comes from the work called again, the second from the work queued directly
        // with that target.
        Assert.Equal(new[] { "a", "action", "b", "b" }, _ran);
        _manager.ApplyPostUpdate();
        _manager.ApplyPostUpdate();
        Assert.Equal(new[] { "a", "action", "b", "b", "c" }, _ran);

        using LogCapture log = LogCapture.Begin();
        ActionInTime? timed = _manager.AddPostUpdateInTime(_clock.LocalTimestamp + 10, work, "timed", false);
        // Same work and same due time as the entry above, so cancelling has to go by the returned
        // handle and not by the work.
        _manager.AddPostUpdateInTime(_clock.LocalTimestamp + 10, work, "kept", false);
        _manager.RemovePostUpdateInTime(ref timed);
        Assert.Null(timed);
        Assert.True(log.Contains("[Room:9]RemovePostUpdateInTime: Removed. Action: Record, target: timed"));
        _clock.Advance(10);
        _manager.ApplyPostUpdateActionsInTime();
        Assert.Equal("kept", _ran[^1]);
        // Five earlier labels plus "kept" make six, so the cancelled "timed" did not run.
        Assert.Equal(6, _ran.Count);
    }

    [Fact]
    public void Due_timed_actions_run_in_order_of_adding_and_only_once()
    {
        long now = _clock.LocalTimestamp;
        _manager.AddPostUpdateInTime(now + 1000, () => _ran.Add("1000"), false);
        _manager.AddPostUpdateInTime(now + 500, () => _ran.Add("500"), false);
        _manager.AddPostUpdateInTime(now, () => _ran.Add("now"), false);
        // Due one unit after the clock's later position of now + 1000, so it must stay pending.
        _manager.AddPostUpdateInTime(now + 1001, () => _ran.Add("later"), false);

        _manager.ApplyPostUpdateActionsInTime();
        // An entry due exactly at the current time already counts as due.
        Assert.Equal(new[] { "now" }, _ran);

        _clock.Advance(1000);
        _manager.ApplyPostUpdateActionsInTime();
        _manager.ApplyPostUpdateActionsInTime();
        // "1000" precedes "500" although it falls due later: within a pass the order of adding
        // decides, not the due time.
        Assert.Equal(new[] { "now", "1000", "500" }, _ran);
        Assert.Equal(1, _manager.PendingActionsInTimeCount);
    }

    [Fact]
    public void A_protected_timed_action_survives_cancelling_and_runs_when_due()
    {
        using LogCapture log = LogCapture.Begin();
        ActionInTime? protectedAction = _manager.AddPostUpdateInTime(_clock.LocalTimestamp + 100, Record, true);

        _manager.RemovePostUpdateInTime(ref protectedAction);
        // A refused cancel leaves the caller's variable set, so it still refers to the pending
        // action.
        Assert.NotNull(protectedAction);
        Assert.True(log.Contains("[Room:9]RemovePostUpdateInTime: Trying remove protected action in time! Operation cancelled. Action: Record, target: Orvane.Tests.World.PostUpdateManagerTests"));

        _clock.Advance(100);
        _manager.ApplyPostUpdateActionsInTime();
        Assert.Equal(new[] { "record" }, _ran);

        // Once run, the action is no longer pending, so this attempt reports "not found" instead
        // of the protection message, and the variable again keeps its value.
        _manager.RemovePostUpdateInTime(ref protectedAction);
        Assert.True(log.Contains("[Room:9]RemovePostUpdateInTime: AIT not found! Action: Record"));
        Assert.NotNull(protectedAction);
    }

    [Fact]
    public void A_cancelled_timed_action_never_runs_and_its_variable_is_cleared()
    {
        using LogCapture log = LogCapture.Begin();
        ActionInTime? action = _manager.AddPostUpdateInTime(_clock.LocalTimestamp, Record, false);

        _manager.RemovePostUpdateInTime(ref action);
        Assert.Null(action);
        Assert.True(log.Contains("[Room:9]RemovePostUpdateInTime: Removed. Action: Record"));
        // The first cancel set the variable to null; cancelling through it again only logs and
        // does not throw.
        _manager.RemovePostUpdateInTime(ref action);
        Assert.True(log.Contains("[Room:9]RemovePostUpdateInTime: Trying remove null action in time! Operation cancelled."));

        _manager.ApplyPostUpdateActionsInTime();
        Assert.Empty(_ran);
    }

    [Fact]
    public void An_action_cancelled_by_an_earlier_action_of_the_same_pass_does_not_run()
    {
        using LogCapture log = LogCapture.Begin();
        // Declared first so that the lambda can capture the variable; it is filled before the pass
        // starts, and the lambda reads it only then.
        ActionInTime? second = null;
        _manager.AddPostUpdateInTime(_clock.LocalTimestamp, () => _manager.RemovePostUpdateInTime(ref second), false);
        second = _manager.AddPostUpdateInTime(_clock.LocalTimestamp, Record, false);

        _manager.ApplyPostUpdateActionsInTime();
        // Both entries were due when the pass began, so the pass has to notice a cancellation made
        // while it is walking them.
        Assert.Empty(_ran);
        Assert.Equal(0, _manager.PendingActionsInTimeCount);
    }

    // A timed action queued again in place of a new one acts as the new one would, also from inside a pass that still
    // walks it: one cancelled earlier in the pass and queued again due now waits for the next pass; the one running,
    // cancelled by its own work and queued again, stays queued once it has run. Free, it is the one queued again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_action_queued_again_acts_as_a_new_one_even_inside_a_pass_that_holds_it(bool asWork)
    {
        long now = _clock.LocalTimestamp;
        Action recordAction = Record;
        var recordWork = new QueuedWork("Record", t => ((PostUpdateManagerTests)t).Record());
        // Routes both theory cases through one call, as a plain action or as work with a target. A
        // null reuse asks for a new entry.
        ActionInTime Queue(long time, ActionInTime? reuse) => asWork
            ? _manager.AddPostUpdateInTime(time, recordWork, this, false, reuse)
            : _manager.AddPostUpdateInTime(time, recordAction, false, reuse);

        ActionInTime? ahead = null;
        _manager.AddPostUpdateInTime(now, () =>
        {
            // Cancelling sets the variable passed by ref to null, so a copy is cancelled and the
            // original handle stays available for reuse.
            ActionInTime? kept = ahead;
            _manager.RemovePostUpdateInTime(ref kept);
            ahead = Queue(now, ahead);
        }, false);
        ahead = Queue(now, null);
        _manager.ApplyPostUpdateActionsInTime();
        // The requeued entry is due now and lies ahead of the running one, yet it must not run
        // until the next pass.
        Assert.Empty(_ran);
        _manager.ApplyPostUpdateActionsInTime();
        Assert.Equal(new[] { "record" }, _ran);

        ActionInTime? running = null;
        int runs = 0;
        // Again refers to both variables, so they need to exist before the delegates built from it
        // can be assigned.
        Action againAction = null!;
        QueuedWork againWork = null!;
        void Again()
        {
            _ran.Add("again");
            // Only the first run requeues; the second lets the chain end.
            if (++runs == 1)
            {
                ActionInTime? self = running;
                _manager.RemovePostUpdateInTime(ref self);
                // The entry reused here is the one being run, so finishing this run must not
                // remove its new booking for now + 10.
                running = asWork
                    ? _manager.AddPostUpdateInTime(now + 10, againWork, this, false, running)
                    : _manager.AddPostUpdateInTime(now + 10, againAction, false, running);
            }
        }

        againAction = Again;
        againWork = new QueuedWork("Again", _ => Again());
        running = asWork ? _manager.AddPostUpdateInTime(now, againWork, this, false) : _manager.AddPostUpdateInTime(now, againAction, false);
        _manager.ApplyPostUpdateActionsInTime();
        _clock.Advance(10);
        _manager.ApplyPostUpdateActionsInTime();
        Assert.Equal(new[] { "record", "again", "again" }, _ran);

        ActionInTime ran = ahead;
        // With its run finished and nothing holding it, the entry is free, so the very same
        // instance is handed back.
        Assert.Same(ran, Queue(now + 20, ran));
        Assert.Equal(1, _manager.PendingActionsInTimeCount);
    }

    [Fact]
    public void Keys_skip_the_largest_int_and_wrap_to_the_smallest()
    {
        Assert.Equal(int.MinValue, _manager.GetActionInTimeNextKey());
        // Queued actions draw their ids from the same sequence, so the direct call above has used
        // up the first key.
        Assert.Equal(int.MinValue + 1, _manager.AddPostUpdateInTime(0, Record, false).Id);

        // Sets the private cursor by reflection, because reaching the end of the range by counting
        // would take about four billion calls. The lookup is by name, so renaming the field breaks
        // this test at run time, not at compile time.
        var field = typeof(PostUpdateManager).GetField("_currentKeyCursor", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        field.SetValue(_manager, int.MaxValue - 1);
        Assert.Equal(int.MaxValue - 1, _manager.GetActionInTimeNextKey());
        Assert.Equal(int.MinValue, _manager.GetActionInTimeNextKey());
    }

    [Fact]
    public void Throwing_work_is_logged_once_with_the_room_prefix_and_dropped_and_the_rest_runs()
    {
        using LogCapture log = LogCapture.Begin();
        _manager.AddPostUpdate(() => throw new InvalidOperationException("queued boom"));
        _manager.AddPostUpdate(Record);
        _manager.AddPostUpdate(new Invoke(_ran, "invoke", () => throw new InvalidOperationException("invoke boom")));
        _manager.AddPostUpdateInTime(_clock.LocalTimestamp, () => throw new InvalidOperationException("timed boom"), false);
        _manager.AddPostUpdateInTime(_clock.LocalTimestamp, () => _ran.Add("timed"), false);

        // Three rounds show that failed work is dropped and not retried: a retry would push the
        // error count past three.
        for (int tick = 0; tick < 3; tick++)
        {
            _manager.ApplyPostUpdate();
            _manager.ApplyPostUpdateActionsInTime();
        }

        // "invoke" is present although that work threw, because its label is added before the
        // throwing callback is called.
        Assert.Equal(new[] { "record", "invoke", "timed" }, _ran);
        Assert.Equal(3, log.Count(Log.Level.Error));
        Assert.True(log.Contains("[Room:9]PostUpdateManager: timed action", Log.Level.Error));
        Assert.True(log.Contains("timed boom", Log.Level.Error));
        Assert.True(log.Contains("queued boom", Log.Level.Error));
        Assert.True(log.Contains("invoke boom", Log.Level.Error));
        Assert.Equal(0, _manager.PendingActionsCount + _manager.PendingInvokesCount + _manager.PendingActionsInTimeCount);
    }

    /// <summary>
    /// A named instance method and not a lambda, because the log assertions expect the method name
    /// "Record" and this object as the target.
    /// </summary>
    private void Record() => _ran.Add("record");

    /// <summary>
    /// The protected-action log assertion expects exactly this text as the target.
    /// </summary>
    public override string ToString() => "Orvane.Tests.World.PostUpdateManagerTests";

    private sealed class Prefix : ILogPrefix
    {
        public string GetLogPrefix() => "[Room:9]";
    }

    /// <summary>
    /// Writes into the test's own list, so its label takes its place in order among those of plain
    /// actions. The label goes in before the callback runs, and so stays even if the callback
    /// throws.
    /// </summary>
    private sealed class Invoke : IPostUpdateInvoke
    {
        private readonly List<string> _ran;
        private readonly string _name;
        private readonly Action _then;

        public Invoke(List<string> ran, string name, Action then)
        {
            _ran = ran;
            _name = name;
            _then = then;
        }

        void IPostUpdateInvoke.Invoke()
        {
            _ran.Add(_name);
            _then();
        }
    }
}
