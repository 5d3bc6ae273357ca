/*
 * Checks that a task holds the owners of its completion handlers weakly: a live owner still gets
 * its calls after a garbage collection, a dead one is skipped, and a lambda without an owner stays
 * until it is called. The usual path is to subscribe, run Collect, then Launch and Finish a
 * ProbeTask and read a counter. Owner keeps that counter in a StrongBox, which a test can hold on
 * its own and so read after the owner is gone.
 */
using System.Runtime.CompilerServices;

namespace Quenk.Tests.Core.Tasks;

public class WeakHandlerTests
{
    [Fact]
    public void A_closure_of_a_live_owner_keeps_working_across_collections()
    {
        var task = new ProbeTask();
        var owner = new Owner();
        owner.SubscribeClosure(task, 2);
        owner.SubscribeMethod(task);

        Collect();
        task.Launch();
        task.Finish();

        // The closure adds its bonus of 2 and the method handler adds 1, so 3 means that each ran
        // once.
        Assert.Equal(3, owner.Calls);
        GC.KeepAlive(owner);
    }

    [Fact]
    public void A_closure_from_an_outer_scope_of_a_live_owner_keeps_working()
    {
        var task = new ProbeTask();
        var owner = new Owner();
        owner.SubscribeNestedClosure(task, 5);

        Collect();
        task.Launch();
        task.Finish();

        Assert.Equal(5, owner.Calls);
        GC.KeepAlive(owner);
    }

    [Fact]
    public void Handlers_of_a_collected_owner_are_skipped_silently()
    {
        var task = new ProbeTask();
        var counter = new StrongBox<int>();
        WeakReference ownerRef = SubscribeFromTemporaryOwner(task, counter);
        var after = new List<int>();
        // This lambda captures no Owner, so it survives the collection. Its single entry of 0
        // shows that the dead handlers added nothing and did not keep it from running.
        task.AddOnComplete(_ => after.Add(counter.Value));

        Collect();
        Assert.False(ownerRef.IsAlive);
        using LogCapture log = LogCapture.Begin();
        task.Launch();
        task.Finish();

        Assert.Equal(0, counter.Value);
        Assert.Equal(new[] { 0 }, after);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_task_does_not_keep_its_subscriber_alive()
    {
        var task = new ProbeTask();
        WeakReference ownerRef = SubscribeFromTemporaryOwner(task, new StrongBox<int>());

        Collect();

        Assert.False(ownerRef.IsAlive);
        // Keeps the task reachable past the assertion; otherwise the owner could die merely
        // because the task died with it.
        GC.KeepAlive(task);
    }

    [Fact]
    public void Ownerless_handlers_are_held_until_called()
    {
        var task = new ProbeTask();
        var seen = new List<string>();
        task.AddOnComplete(_ => seen.Add("captured local"));
        task.AddOnComplete(static _ => StaticCalls.Increment());
        // The static count outlives a test, so only its growth is compared.
        int before = StaticCalls.Count;

        Collect();
        task.Launch();
        task.Finish();

        Assert.Equal(new[] { "captured local" }, seen);
        Assert.Equal(before + 1, StaticCalls.Count);
    }

    [Fact]
    public void A_cleared_handler_is_not_called()
    {
        int calls = 0;
        var handler = new WeakDelegate<int>(v => calls += v);
        Assert.True(handler.Invoke(2));
        handler.Clear();

        Assert.False(handler.Invoke(3));
        Assert.False(handler.IsAlive);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Without inlining, the local owner lives only in this frame, so no stack slot of the calling
    /// test can keep it alive during Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeFromTemporaryOwner(ProbeTask task, StrongBox<int> counter)
    {
        var owner = new Owner(counter);
        owner.SubscribeClosure(task, 1);
        owner.SubscribeNestedClosure(task, 1);
        owner.SubscribeMethod(task);
        return new WeakReference(owner);
    }

    private static void Collect()
    {
        GC.Collect();
        // Finalizers run between the two collections, so the second can reclaim what they
        // released.
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static class StaticCalls
    {
        private static int _count;

        public static int Count => Volatile.Read(ref _count);

        public static void Increment() => Interlocked.Increment(ref _count);
    }

    private sealed class Owner
    {
        private readonly StrongBox<int> _calls;

        public Owner(StrongBox<int>? calls = null)
        {
            _calls = calls ?? new StrongBox<int>();
        }

        public int Calls => _calls.Value;

        // Captures "this" and a parameter: the compiler makes a closure object that only the delegate references.
        public void SubscribeClosure(ProbeTask task, int bonus) => task.AddOnComplete(_ => _calls.Value += bonus);

        public void SubscribeMethod(ProbeTask task) => task.AddOnComplete(OnTaskComplete);

        public void SubscribeNestedClosure(ProbeTask task, int bonus)
        {
            // The two locals belong to different scopes, so the lambda reaches the owner through a
            // chain of closure objects. With a bonus of 5 it adds 5 + 0.
            int outer = bonus;
            for (int i = 0; i < 1; i++)
            {
                int inner = i;
                task.AddOnComplete(_ => _calls.Value += outer + inner);
            }
        }

        private void OnTaskComplete(ProbeTask task) => _calls.Value++;
    }
}
