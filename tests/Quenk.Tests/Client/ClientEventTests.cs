/*
 * Exercises the client's typed events: an EventObserver subscribes a handler for one event type,
 * and Launch runs the matching handlers before it returns, so the tests assert right after it.
 * Subscriptions live in the shared EventDispatcher.Instance. For that reason each test uses event
 * types of its own and unsubscribes the observers it still holds at the end. Listener serves the
 * garbage-collection test, where the observer and its handler belong to an object that may die.
 */
using System.Runtime.CompilerServices;
using Quenk.Client;

namespace Quenk.Tests.Client;

public class ClientEventTests
{
    [Fact]
    public void A_launched_event_reaches_the_observers_of_its_own_type_only()
    {
        var received = new List<string>();
        var first = new EventObserver<ScoreChanged>();
        var second = new EventObserver<ScoreChanged>();
        var other = new EventObserver<NameChanged>();
        first.Subscribe(e => received.Add("first " + e.Score));
        second.Subscribe(e => received.Add("second " + e.Score));
        other.Subscribe(_ => received.Add("other"));

        new ScoreChanged(3).Launch();

        Assert.Equal(new[] { "first 3", "second 3" }, received);
        // The Id belongs to the event type, not to the instance: scores 1 and 2 share one, while
        // NameChanged has another.
        Assert.Equal(new ScoreChanged(1).Id, new ScoreChanged(2).Id);
        Assert.NotEqual(new ScoreChanged(1).Id, new NameChanged().Id);
        first.Unsubscribe();
        second.Unsubscribe();
        other.Unsubscribe();
    }

    [Fact]
    public void Resubscribing_replaces_the_handler_and_unsubscribing_stops_it()
    {
        var received = new List<string>();
        var observer = new EventObserver<Resubscribed>();
        observer.Subscribe(_ => received.Add("old"));
        observer.Subscribe(_ => received.Add("new"));
        new Resubscribed().Launch();

        observer.Unsubscribe();
        // Unsubscribing an observer that has no subscription must be tolerated.
        observer.Unsubscribe();
        new Resubscribed().Launch();

        Assert.Equal(new[] { "new" }, received);
        Assert.False(observer.IsSubscribed);
        // Zero after two Subscribe calls shows that the replaced handler left no entry behind in
        // the dispatcher.
        Assert.Equal(0, EventDispatcher.Instance.CountOf<Resubscribed>());
    }

    [Fact]
    public void An_observer_unsubscribed_by_an_earlier_handler_is_not_called_in_that_launch()
    {
        var received = new List<string>();
        var later = new EventObserver<Unsubscribing>();
        var earlier = new EventObserver<Unsubscribing>();
        var added = new EventObserver<Unsubscribing>();
        // Changes the subscriptions while the launch is running: "later" loses its turn before it
        // comes, and "added" joins too late to hear this event.
        earlier.Subscribe(_ =>
        {
            received.Add("earlier");
            later.Unsubscribe();
            added.Subscribe(_ => received.Add("added"));
        });
        // Must be subscribed after "earlier", since handlers run in subscription order; the other
        // way round it would be called before it could be removed.
        later.Subscribe(_ => received.Add("later"));

        new Unsubscribing().Launch();

        Assert.Equal(new[] { "earlier" }, received);
        earlier.Unsubscribe();
        added.Unsubscribe();
    }

    [Fact]
    public void A_throwing_observer_is_logged_and_the_others_still_get_the_event()
    {
        var received = new List<string>();
        var faulty = new EventObserver<Faulted>();
        var healthy = new EventObserver<Faulted>();
        // The throwing observer subscribes first, so the call to the healthy one proves that the
        // launch goes on past the exception.
        faulty.Subscribe(_ => throw new InvalidOperationException("faulty observer"));
        healthy.Subscribe(_ => received.Add("healthy"));

        using LogCapture log = LogCapture.Begin();
        new Faulted().Launch();

        Assert.Equal(new[] { "healthy" }, received);
        Assert.True(log.Contains("faulty observer", Log.Level.Error));
        // Throwing does not cost an observer its subscription, so it still has to be unsubscribed
        // here.
        Assert.True(faulty.IsSubscribed);
        faulty.Unsubscribe();
        healthy.Unsubscribe();
    }

    [Fact]
    public void A_live_owners_closure_survives_collection_and_a_collected_owner_is_skipped_and_dropped()
    {
        var calls = new StrongBox<int>();
        var live = new Listener(calls);
        // The weights tell the listeners apart in one sum: 10 means only the live one ran, 1000
        // only the collected one, 1010 both.
        live.Listen(10);
        WeakReference gone = ListenFromTemporaryListener(calls);

        // The second collection reclaims objects that were kept until their finalizers had run in
        // between.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        new OwnedEvent().Launch();

        Assert.Equal(10, calls.Value);
        Assert.Equal(1, EventDispatcher.Instance.CountOf<OwnedEvent>());
        GC.KeepAlive(live);
        live.Stop();
    }

    /// <summary>
    /// Must not be inlined: the only strong reference to the listener has to end with this stack
    /// frame. Inlined, it could stay alive in the test method and the collection would not take the
    /// listener.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ListenFromTemporaryListener(StrongBox<int> calls)
    {
        var listener = new Listener(calls);
        listener.Listen(1000);
        return new WeakReference(listener);
    }

    private sealed class Listener
    {
        private readonly StrongBox<int> _calls;
        private readonly EventObserver<OwnedEvent> _observer = new();

        public Listener(StrongBox<int> calls)
        {
            _calls = calls;
        }

        /// <summary>
        /// The lambda reads the _calls field, so its closure holds the Listener itself. A
        /// dispatcher that held the handler strongly would therefore keep the listener from being
        /// collected.
        /// </summary>
        public void Listen(int weight) => _observer.Subscribe(_ => _calls.Value += weight);

        public void Stop() => _observer.Unsubscribe();
    }

    private sealed class ScoreChanged : Event
    {
        public ScoreChanged(int score)
        {
            Score = score;
        }

        public int Score { get; }
    }

    private sealed class NameChanged : Event
    {
    }

    private sealed class Resubscribed : Event
    {
    }

    private sealed class Unsubscribing : Event
    {
    }

    private sealed class OwnedEvent : Event
    {
    }

    private sealed class Faulted : Event
    {
    }
}
