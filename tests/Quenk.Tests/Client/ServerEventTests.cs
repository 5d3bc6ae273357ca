using System.Runtime.CompilerServices;
using Quenk.Client.Network;
using Quenk.Network.GameServer;
using Quenk.Tests.Core;
using Quenk.Tests.Operations;
using Quenk.Tests.Support;

namespace Quenk.Tests.Client;

[Collection(nameof(GlobalClockCollection))]
public sealed class ServerEventTests : IDisposable
{
    private readonly ManualClockScope _time = new();
    private readonly ClientHarness _client = new ClientHarness().Connect();
    private int _eventsReceived;

    public ServerEventTests()
    {
        _client.Engine.EventReceived += _ => _eventsReceived++;
    }

    public void Dispose()
    {
        _client.Dispose();
        _time.Dispose();
    }

    [Fact]
    public void A_typed_observer_gets_only_events_of_its_class_until_it_unsubscribes()
    {
        var texts = new List<string?>();
        var observer = new ServerEventObserver<TextEvent>(_client.Engine);
        observer.Subscribe(e => texts.Add(e.Text.Value));

        _client.Server.Send(new EmptyEvent(), ClientTestFactory.Text("one"));
        _client.Server.Send(ClientTestFactory.Text("two"));
        EventsUntil(3);
        Assert.Equal(new[] { "one", "two" }, texts);

        observer.Unsubscribe();
        Assert.False(observer.IsSubscribed);
        _client.Server.Send(ClientTestFactory.Text("three"));
        EventsUntil(4);
        Assert.Equal(new[] { "one", "two" }, texts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_reaches_its_typed_observer_whether_broadcast_or_sent_to_the_one_peer(bool broadcast)
    {
        var texts = new List<string?>();
        new ServerEventObserver<TextEvent>(_client.Engine).Subscribe(e => texts.Add(e.Text.Value));

        TextEvent text = ClientTestFactory.Text(broadcast ? "to all" : "to you");
        if (broadcast)
        {
            _client.Server.Send(text);
        }
        else
        {
            _client.Server.SendToEachPeer(text);
        }

        EventsUntil(1);
        Assert.Equal(new[] { text.Text.Value }, texts);
    }

    [Fact]
    public void An_observer_whose_owner_was_collected_leaves_the_engine_at_the_next_poll_without_an_event()
    {
        int observersBefore = _client.Engine.EventObserverCount;
        ServerEventObserver<TextEvent> observer = SubscribeShortLivedOwner();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        _client.Engine.Update();

        Assert.False(observer.IsSubscribed);
        Assert.Equal(observersBefore, _client.Engine.EventObserverCount);
    }

    [Fact]
    public void An_observer_whose_owner_was_collected_is_skipped_and_leaves_the_engine()
    {
        int observersBefore = _client.Engine.EventObserverCount;
        ServerEventObserver<TextEvent> observer = SubscribeShortLivedOwner();
        Assert.Equal(observersBefore + 1, _client.Engine.EventObserverCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        _client.Server.Send(ClientTestFactory.Text("nobody listens"));
        EventsUntil(1);

        Assert.Equal(0, TextCounter.Calls);
        Assert.False(observer.IsSubscribed);
        Assert.Equal(observersBefore, _client.Engine.EventObserverCount);
    }

    [Fact]
    public void An_event_task_completes_on_the_first_event_of_its_code_and_ignores_others()
    {
        var handled = new List<INetworkEvent>();
        var task = new WaitForNetworkEventTask(10, handled.Add, _client.Engine);
        task.Launch();

        _client.Server.Send(ClientTestFactory.Text("not this one"));
        EventsUntil(1);
        Assert.Equal(Task.State.Active, task.CurrentState);

        _client.Server.Send(new EmptyEvent(), new EmptyEvent());
        EventsUntil(3);
        Assert.Equal(Task.State.Completed, task.CurrentState);
        Assert.IsType<EmptyEvent>(Assert.Single(handled));
        Assert.Same(handled[0], task.Event);
    }

    [Fact]
    public void An_event_task_fails_when_its_time_out_has_passed()
    {
        using LogCapture log = LogCapture.Begin();
        var task = new WaitForNetworkEventTask(10, _ => { }, _client.Engine);
        task.Launch();

        _time.Clock.Advance(19_999);
        _client.Engine.Update();
        Assert.Equal(Task.State.Active, task.CurrentState);

        _time.Clock.Advance(1);
        _client.Engine.Update();
        Assert.Equal(Task.State.Failed, task.CurrentState);
        Assert.True(log.Contains("WaitForNetworkEventTask:FailAfterTimeout, operation code = 10", Log.Level.Error));
    }

    [Fact]
    public void An_event_task_without_limit_keeps_waiting()
    {
        var task = new WaitForNetworkEventTask(10, _ => { }, _client.Engine);
        task.SetUnlimitedTimeout();
        task.Launch();

        _time.Clock.Advance(long.MaxValue / 4);
        _client.Engine.Update();
        Assert.Equal(Task.State.Active, task.CurrentState);

        _client.Server.Send(new EmptyEvent());
        EventsUntil(1);
        Assert.Equal(Task.State.Completed, task.CurrentState);
    }

    [Fact]
    public void Events_are_also_launched_as_client_events()
    {
        var received = new List<INetworkEvent>();
        var observer = new Quenk.Client.EventObserver<NetworkEventReceived>();
        observer.Subscribe(e => received.Add(e.NetworkEvent));
        try
        {
            _client.Server.Send(ClientTestFactory.Text("hello"));
            EventsUntil(1);
            Assert.Equal("hello", Assert.IsType<TextEvent>(Assert.Single(received)).Text.Value);
        }
        finally
        {
            observer.Unsubscribe();
        }
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using LogCapture log = LogCapture.Begin();
        var texts = new List<string?>();
        _client.Engine.EventReceived += _ => throw new InvalidOperationException("handler fault");
        new ServerEventObserver<TextEvent>(_client.Engine).Subscribe(e => texts.Add(e.Text.Value));

        _client.Server.Send(ClientTestFactory.Text("still here"));
        EventsUntil(1);

        Assert.Equal(new[] { "still here" }, texts);
        Assert.True(log.Contains("handler fault", Log.Level.Error));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private ServerEventObserver<TextEvent> SubscribeShortLivedOwner()
    {
        var observer = new ServerEventObserver<TextEvent>(_client.Engine);
        observer.Subscribe(new TextCounter().OnText);
        return observer;
    }

    private sealed class TextCounter
    {
        public static int Calls;

        public void OnText(TextEvent e) => Calls++;
    }

    private void EventsUntil(int count) => _client.FramesUntil(() => _eventsReceived >= count, count + " events");
}
