/*
 * Chains child tasks through their end callbacks: each completion launches the next child, and a
 * failure ends the chain. Children hold these callbacks weakly, through the steps, so the sequence
 * must stay reachable until it ends.
 */
namespace Quenk;

/// <summary>Runs child tasks one after another; completes after the last, fails as soon as one fails.</summary>
public sealed class SequenceTask : SubscribableTask<SequenceTask>
{
    private readonly List<ISequenceStep> _children = new();
    private int _currentIndex;

    /// <summary>Appends a child task; children run in the order they were added.</summary>
    public SequenceTask Add<TChild>(SubscribableTask<TChild> child)
        where TChild : SubscribableTask<TChild>
    {
        _children.Add(new Step<TChild>(this, child));
        return this;
    }

    protected override void Activate()
    {
        // Must come first: Complete is refused unless the task is Active, and an empty sequence
        // completes inside LaunchCurrent.
        base.Activate();
        _currentIndex = 0;
        LaunchCurrent();
    }

    private void LaunchCurrent()
    {
        if (_currentIndex >= _children.Count)
        {
            Complete();
            return;
        }

        _children[_currentIndex].Launch();
    }

    private void OnChildComplete()
    {
        _currentIndex++;
        LaunchCurrent();
    }

    /// <summary>
    /// Later children stay unlaunched, and the child's own FailReason is not passed on.
    /// </summary>
    private void OnChildFail() => Fail(FailReasonType.UnknownError);

    /// <summary>
    /// Hides TChild, so children of different task types fit in one list.
    /// </summary>
    private interface ISequenceStep
    {
        void Launch();
    }

    private sealed class Step<TChild> : ISequenceStep
        where TChild : SubscribableTask<TChild>
    {
        private readonly SequenceTask _owner;
        private readonly SubscribableTask<TChild> _child;

        public Step(SequenceTask owner, SubscribableTask<TChild> child)
        {
            _owner = owner;
            _child = child;
        }

        public void Launch()
        {
            // Subscribed before launching, because a child may end inside Launch and handlers
            // added after its end are never called.
            _child.AddOnComplete(OnComplete).AddOnFail(OnFail);
            _child.Launch();
        }

        private void OnComplete(TChild child) => _owner.OnChildComplete();

        private void OnFail(TChild child) => _owner.OnChildFail();
    }
}
