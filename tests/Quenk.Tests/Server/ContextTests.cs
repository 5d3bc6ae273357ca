/*
 * Exercises contexts and their peers: switching between lobby and room, requests that wait
 * meanwhile, held responses, termination, the binding of handlers, and the storage. Most tests
 * drive a server whose lobby and room record joins, leaves and handled requests, and compare those
 * records. Work runs on fibers, so a test fixes the order of events by blocking a leave through
 * LeaveHook, by moving a manual clock, or by waiting for a visible state before it asserts. The
 * small contexts and components at the end supply the handler shapes these tests need.
 */
using Quenk.Network;
using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Server.Network;
using Quenk.Tests.Support;

namespace Quenk.Tests.Server;

public class ContextTests
{
    [Fact]
    public void Requests_that_arrive_between_contexts_are_handled_by_the_new_one_in_order()
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        var peer = server.NewestLobbyPeer();

        // The lobby's leave is held until five requests wait on the peer, so they surely arrive between contexts.
        server.Lobby.LeaveHook = p => Wait.Until(() => ((ClientPeer)p).WaitingRequestsCount >= 5, "five requests waiting on the peer");
        byte moveId = client.Send(new MoveRequest());
        client.WaitResponse<MoveResponse>(ServerCodes.MOVE, moveId);
        // The context is already null while the hook still blocks the leave. An echo sent before
        // this point could be handled by the lobby.
        Wait.Until(() => peer.Context == null, "the peer to be between contexts");

        var ids = new List<byte>();
        for (int i = 1; i <= 6; i++)
        {
            var request = new EchoRequest();
            request.Number.Value = i;
            ids.Add(client.Send(request));
            // Requests 1 to 5 queue on the peer, and the fifth lets the hook return. The sixth is
            // sent only once the room is the peer's context, so it takes the direct way.
            if (i == 5)
            {
                Wait.Until(() => ReferenceEquals(peer.Context, server.Room), "the join to complete");
            }
        }

        foreach (byte id in ids)
        {
            Assert.Equal("room", client.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).HandledBy.Value);
        }

        // The queued requests must be handled before the direct one: if the sixth overtook them,
        // the sequence would not be 1 to 6.
        Assert.Equal(Enumerable.Range(1, 6), server.Room.HandledRequests.Select(h => h.Number));
        Assert.Empty(server.Lobby.HandledRequests);
        Assert.Equal(0, server.Lobby.PeersAmount);
        Assert.True(server.Room.Contains(peer));
    }

    [Fact]
    public void A_second_join_while_switching_returns_false_and_changes_nothing()
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Tcp);
        ClientPeer peer = server.NewestLobbyPeer();

        // Claims the switch by hand, which leaves the peer in the state of a join in progress
        // without having to time a real one.
        Assert.True(peer.OnStartSwitchingContext());
        Assert.False(server.Room.Join(peer, null, null));
        Assert.Same(server.Lobby, peer.Context);

        // Gives the claim back, after which the same join is accepted.
        peer.OnFinishSwitchingContext();
        bool completed = false;
        Assert.True(server.Room.Join(peer, () => completed = true, null));
        Wait.Until(() => Volatile.Read(ref completed), "the join");
        Assert.Same(server.Room, peer.Context);
        // One join and one leave only: the refused attempt must not have added an event.
        Assert.Equal(new[] { "joined " + peer.PeerId, "left " + peer.PeerId }, server.Lobby.Events.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_join_leaves_the_old_context_before_it_joins_and_completes_after_both(bool withCompletion)
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        ClientPeer peer = server.NewestLobbyPeer();
        // Starts at -1 so that a hook that did not run differs from one that ran and found the
        // peer outside the room (0) or already inside it (1).
        int inRoomAtLeave = -1;
        server.Lobby.LeaveHook = p => Volatile.Write(ref inRoomAtLeave, server.Room.Contains(p) ? 1 : 0);
        (bool InLobby, bool InRoom, IContext? Context)? atCompletion = null;
        Action? completion = withCompletion ? () => atCompletion = (server.Lobby.Contains(peer), server.Room.Contains(peer), peer.Context) : null;

        // The two cases cover a join with a completion and arguments, and one with null for both.
        Assert.True(server.Room.Join(peer, completion, withCompletion ? new object[] { 1 } : null));
        // Without a completion the room's own event is the only signal to wait for; with one, both
        // must have happened, in whichever order they become visible.
        Wait.Until(() => server.Room.Events.Contains("joined " + peer.PeerId) && (!withCompletion || atCompletion != null), "the join");

        Assert.Equal(0, Volatile.Read(ref inRoomAtLeave));
        Assert.Equal(new[] { "joined " + peer.PeerId, "left " + peer.PeerId }, server.Lobby.Events.ToArray());
        Assert.Equal(new[] { "joined " + peer.PeerId }, server.Room.Events.ToArray());
        Assert.Same(server.Room, peer.Context);
        if (withCompletion)
        {
            // When the completion runs, the peer is out of the lobby, in the room, and has the
            // room as its context.
            Assert.Equal((false, true, (IContext?)server.Room), atCompletion);
        }

        // And back the same way, out of the context it joined.
        Assert.True(server.Lobby.Join(peer, null, null));
        Wait.Until(() => ReferenceEquals(peer.Context, server.Lobby) && server.Lobby.Contains(peer), "the way back");
        Assert.Equal(new[] { "joined " + peer.PeerId, "left " + peer.PeerId }, server.Room.Events.ToArray());
        Assert.Equal(new[] { "joined " + peer.PeerId, "left " + peer.PeerId, "joined " + peer.PeerId }, server.Lobby.Events.ToArray());
    }

    [Fact]
    public void Requests_waiting_for_a_context_are_bounded_and_the_drop_is_logged_once()
    {
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        var peer = server.NewestLobbyPeer();
        using var release = new ManualResetEventSlim();
        // Holds the leave, and with it the join, until the test sets the event. The limit keeps a
        // failed test from blocking the fiber for good.
        server.Lobby.LeaveHook = _ => release.Wait(Wait.LIMIT);
        client.WaitResponse<MoveResponse>(ServerCodes.MOVE, client.Send(new MoveRequest()));
        Wait.Until(() => peer.Context == null, "the peer to be between contexts");

        // The limit is 256, as the log text below has it, so 296 requests are sent: the first 256
        // wait and the last 40 are dropped.
        for (int i = 1; i <= ClientPeer.MAX_WAITING_REQUESTS + 40; i++)
        {
            var request = new EchoRequest();
            request.Number.Value = i;
            client.Send(request);
        }

        // Every request must have reached the peer before the join goes on: one still in flight would find the room.
        Wait.Until(() => peer.DroppedWaitingRequestsCount == 40, "every request past the limit to be dropped");
        Assert.True(server.Log.Contains("has no context and 256 requests waiting: dropping request", Log.Level.Warning));
        Assert.Equal(ClientPeer.MAX_WAITING_REQUESTS, peer.WaitingRequestsCount);
        release.Set();

        Wait.Until(() => server.Room.HandledRequests.Count == ClientPeer.MAX_WAITING_REQUESTS, "the kept requests in the room");
        // The earliest requests are kept and the latest dropped, so the room sees exactly 1 to 256
        // in order.
        Assert.Equal(Enumerable.Range(1, ClientPeer.MAX_WAITING_REQUESTS), server.Room.HandledRequests.Select(h => h.Number));
        // Forty drops leave a single line in the log.
        Assert.Equal(1, server.Log.Lines.Count(l => l.Message.Contains("requests waiting: dropping request", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_held_response_is_sent_once_released_and_dropped_after_the_timeout()
    {
        // Time moves only through Advance, so the test decides when held responses are looked at
        // and when they expire.
        var clock = new ManualClock();
        using var server = new TestServer(clock: clock);
        server.Lobby.HeldResponseTimeout = 1000;
        using TestClient client = server.Connect(ConnectionProtocol.Udp);

        var released = new HoldRequest();
        released.Number.Value = 1;
        byte releasedId = client.Send(released);
        var forgotten = new HoldRequest();
        forgotten.Number.Value = 2;
        byte forgottenId = client.Send(forgotten);
        Wait.Until(() => server.Lobby.HeldResponses.Count == 2, "both requests held");

        // Clearing the flag sends nothing by itself: the response goes out with the next periodic
        // pass, which the advance below brings about.
        server.Lobby.HeldResponses.First(r => r.Number.Value == 1).IsHolded = false;
        clock.Advance(BaseContext.UpdateResponsesPeriod);
        Assert.Equal(1, client.WaitResponse<HoldResponse>(ServerCodes.HOLD, releasedId).Number.Value);

        // The second response has now been held for one update period plus 1000 ms, which is past
        // its time-out. The count is read without waiting, so the test relies on the due pass
        // having run when Advance returns.
        clock.Advance(1000);
        Assert.Equal(0, server.Lobby.WaitingResponsesCount);
        // Released too late: the response has already been dropped, so a further pass must find
        // nothing to send.
        server.Lobby.HeldResponses.First(r => r.Number.Value == 2).IsHolded = false;
        clock.Advance(BaseContext.UpdateResponsesPeriod);

        // The pass that would have sent it ran before the echo was handled, on the same fiber and to the same peer.
        var echo = new EchoRequest();
        echo.Number.Value = 3;
        client.WaitResponse<EchoResponse>(ServerCodes.ECHO, client.Send(echo));
        // Relies on the temporary identifier being at byte 7 of the envelope's bytes; a change to
        // the message layout has to be carried over here.
        Assert.DoesNotContain(client.Received, e => e.Code == ServerCodes.HOLD && e.Bytes[7] == forgottenId);
    }

    [Fact]
    public void Responses_released_in_one_pass_go_out_in_the_order_they_were_held()
    {
        var clock = new ManualClock();
        using var server = new TestServer(clock: clock);
        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        for (int n = 1; n <= 4; n++)
        {
            var hold = new HoldRequest();
            hold.Number.Value = n;
            client.Send(hold);
        }

        Wait.Until(() => server.Lobby.HeldResponses.Count == 4, "four requests held");
        // All four are released before the clock moves, so one pass finds them together and its
        // own order is what the client sees.
        foreach (HoldResponse response in server.Lobby.HeldResponses)
        {
            response.IsHolded = false;
        }

        clock.Advance(BaseContext.UpdateResponsesPeriod);

        Wait.Until(() => client.Received.Count(e => e.Code == ServerCodes.HOLD) == 4, "the four responses");
        Assert.Equal(new[] { 1, 2, 3, 4 }, client.Received.Where(e => e.Code == ServerCodes.HOLD).Select(e => ((HoldResponse)e.Operation!).Number.Value));
    }

    [Fact]
    public void Terminate_delivers_the_disconnects_it_queues()
    {
        using var server = new TestServer();
        using var udp = (UdpTestClient)server.Connect(ConnectionProtocol.Udp);
        using TestClient ws = server.Connect(ConnectionProtocol.Tcp);
        foreach (TestClient client in new TestClient[] { udp, ws })
        {
            byte id = client.Send(new MoveRequest());
            client.WaitResponse<MoveResponse>(ServerCodes.MOVE, id);
        }

        // The move response can arrive before the switch is complete, so it does not prove that
        // the peers are in the room.
        Wait.Until(() => server.Room.PeersAmount == 2, "both peers in the room");
        // Taken before Terminate, which empties the room's member list.
        int[] ids = server.Room.Peers.Select(p => p.PeerId).ToArray();

        server.Room.Terminate();

        Wait.Until(() => server.Room.Events.Contains("terminated"), "the termination");
        string[] events = server.Room.Events.ToArray();
        foreach (int id in ids)
        {
            Assert.Contains("disconnected " + id, events);
            Assert.Contains("left " + id, events);
        }

        // The termination must come last, after each peer's disconnect and leave; a disconnect
        // still queued when the room ended would be missing from this list or stand behind it.
        Assert.Equal("terminated", events[^1]);
        Assert.Equal(0, server.Room.PeersAmount);
        // Lobby and room are of the same class, so the room is looked for by name; the lobby may
        // still be listed.
        Assert.DoesNotContain(server.Storage.GetContextList<EchoContext>(), c => c.Name == "room");
        Wait.Until(() => udp.WasDisconnected && !ws.IsConnected, "both clients to be disconnected");
    }

    [Fact]
    public void A_peer_that_disconnects_between_contexts_does_not_stay_in_the_new_one()
    {
        using var server = new TestServer();
        TestClient client = server.Connect(ConnectionProtocol.Udp);
        ClientPeer peer = server.NewestLobbyPeer();
        // Holds the leave until the peer is being destroyed, so the connection is sure to end
        // while the peer has no context.
        server.Lobby.LeaveHook = p => Wait.Until(() => p.Destroying, "the peer to be destroying");

        client.Send(new MoveRequest());
        Wait.Until(() => peer.Context == null, "the peer to be between contexts");
        client.Dispose();

        // The join is carried through and then undone: the room records a join, a disconnect and a
        // leave, and the peer ends without a context.
        Wait.Until(() => server.Room.Events.Count == 3, "the room to handle the disconnection");
        Assert.Equal(new[] { "joined " + peer.PeerId, "disconnected " + peer.PeerId, "left " + peer.PeerId }, server.Room.Events.ToArray());
        Assert.Equal(0, server.Room.PeersAmount);
        Assert.Null(peer.Context);
    }

    [Fact]
    public void A_room_that_ends_itself_on_its_fiber_disconnects_its_peers_and_stops()
    {
        using var server = new TestServer();
        using var client = (UdpTestClient)server.Connect(ConnectionProtocol.Udp);
        byte id = client.Send(new MoveRequest());
        client.WaitResponse<MoveResponse>(ServerCodes.MOVE, id);
        Wait.Until(() => server.Room.PeersAmount == 1, "the peer in the room");

        // Scheduled so that Terminate runs on the very fiber it has to stop, not on the test's
        // thread as in the termination test above.
        server.Room.Schedule(server.Room.Terminate);

        Wait.Until(() => server.Room.Events.Contains("terminated"), "the termination");
        Assert.Equal(0, server.Room.PeersAmount);
        Assert.False(server.Room.Fiber.IsRunning);
        Wait.Until(() => client.WasDisconnected, "the client to be disconnected");
    }

    [Fact]
    public void A_component_handler_serves_requests_and_a_second_handler_of_a_code_is_refused()
    {
        using LogCapture log = LogCapture.Begin();
        // Created without a storage to draw the leakage warning. Its two handlers for code 90 draw
        // the error, and Init still completes, so the component can be inspected afterwards.
        var context = new ComponentContext();
        context.Init();

        Assert.True(log.Contains("OperationCode = 90  allready registered", Log.Level.Error));
        Assert.True(log.Contains("Context ComponentContext created with no ContextStorage, may lead to leakage"));
        Assert.Same(context, context.GetComponent<EchoComponent>()!.Context);
        Assert.Single(context.Components);

        // Lends its cipher to the second engine below, so that the test client and that engine can
        // understand each other.
        using var server = new TestServer();
        var storage = new ContextStorage();
        var served = new ComponentContext(storage);
        served.Init();
        served.Start();
        try
        {
            // The context under test is the only one given to the factory, so the client's request
            // can only be answered there.
            var factory = new ClientPeerFactory(new IContext[] { served }, Quenk.Network.TransmitProtocol.ExchangeType.Binary, server.Cipher, ServerFactories.Server());
            using var engine = new NetworkEngine(factory, tcp: false, udp: true);
            // Port 0 lets the system choose a free port, so the real number is read from the
            // engine after Start.
            engine.Start(new NetworkEngine.Config { UdpConfig = { Port = 0, CheckPeriodInMs = 5 }, WriteThreads = 2 });
            using UdpTestClient client = UdpTestClient.Connect(engine.UdpPort);

            var request = new EchoRequest();
            request.Number.Value = 3;
            byte id = client.Send(request);

            Assert.Equal("component", client.WaitResponse<EchoResponse>(ServerCodes.ECHO, id).HandledBy.Value);
        }
        finally
        {
            // The client and the engine are disposed as the try block ends, before this runs, so
            // the context ends with no connection still feeding it.
            served.Terminate();
        }
    }

    [Fact]
    public void Contexts_of_one_class_each_run_their_own_handlers()
    {
        // Lobby and room are both EchoContexts: every shape of handler (taking the delegate's own parameters, a
        // request class of its own, fewer parameters, an update's elapsed time) must reach the context it was bound for.
        using var server = new TestServer();
        using TestClient client = server.Connect(ConnectionProtocol.Udp);
        ClientPeer peer = server.NewestLobbyPeer();

        client.WaitResponse<MoveResponse>(ServerCodes.MOVE, client.Send(new MoveRequest()));
        Wait.Until(() => ReferenceEquals(peer.Context, server.Room), "the peer in the room");
        Assert.Equal("room", client.WaitResponse<EchoResponse>(ServerCodes.ECHO, client.Send(Echo(1))).HandledBy.Value);

        // The same request leads back from the room to the lobby. Each switch is awaited through
        // peer.Context, because an echo sent earlier could be answered by the context being left.
        client.WaitResponse<MoveResponse>(ServerCodes.MOVE, client.Send(new MoveRequest()));
        Wait.Until(() => ReferenceEquals(peer.Context, server.Lobby), "the peer back in the lobby");
        Assert.Equal("lobby", client.WaitResponse<EchoResponse>(ServerCodes.ECHO, client.Send(Echo(2))).HandledBy.Value);

        Assert.Equal(new[] { "joined " + peer.PeerId, "left " + peer.PeerId, "joined " + peer.PeerId }, server.Lobby.Events.ToArray());
        Assert.Equal(new[] { "joined " + peer.PeerId, "left " + peer.PeerId }, server.Room.Events.ToArray());

        var storage = new ContextStorage();
        // Two instances of one class, each with its own queue: if the update handler were bound to
        // one instance only, the other queue would stay empty and the wait would fail.
        TickingContext[] ticking = { new(storage), new(storage) };
        foreach (TickingContext context in ticking)
        {
            context.Init();
            context.Start();
        }

        try
        {
            Wait.Until(() => ticking.All(c => c.Ticks.Count >= 2), "both contexts' own updates");
        }
        finally
        {
            Array.ForEach(ticking, c => c.Terminate());
        }

        static EchoRequest Echo(int number)
        {
            var request = new EchoRequest();
            request.Number.Value = number;
            return request;
        }
    }

    [Fact]
    public void An_update_period_below_30_ms_is_raised_to_30_with_a_warning()
    {
        using LogCapture log = LogCapture.Begin();
        // The log capture has to begin first, because the warning is written while the attribute
        // is constructed. The requested 10 ms comes out as the minimum of 30.
        var attribute = new UpdateHandlerAttribute(10);

        Assert.Equal(UpdateHandlerAttribute.MinUpdatePeriod, attribute.UpdatePeriod);
        Assert.True(log.Contains("Found a method with a refresh rate less than 30ms, check this", Log.Level.Warning));

        var context = new TickingContext(new ContextStorage());
        context.Init();
        context.Start();
        try
        {
            Wait.Until(() => context.Ticks.Count >= 2, "two updates");
            // Each update gets the time passed since the one before, so zero would mean the
            // elapsed time did not reach the handler.
            Assert.All(context.Ticks, ms => Assert.True(ms > 0));
        }
        finally
        {
            context.Terminate();
        }
    }

    [Fact]
    public void Contexts_of_one_class_whose_components_are_of_other_classes_each_run_their_own_components_handlers()
    {
        // The request handlers are kept per class of context: a context whose component field holds another class
        // than the last context's must not be served by the last one's table.
        using var server = new TestServer();
        var storage = new ContextStorage();
        // The order matters: it goes from left to right, back to left, repeats left, then changes
        // again, so a handler table kept from the round before is tried with both a different and
        // an equal component class.
        foreach (bool left in new[] { true, false, true, true, false })
        {
            var context = new SidedContext(storage, left ? new LeftEchoComponent() : new RightEchoComponent());
            context.Init();
            context.Start();
            try
            {
                var factory = new ClientPeerFactory(new IContext[] { context }, Quenk.Network.TransmitProtocol.ExchangeType.Binary, server.Cipher, ServerFactories.Server());
                using var engine = new NetworkEngine(factory, tcp: false, udp: true);
                engine.Start(new NetworkEngine.Config { UdpConfig = { Port = 0, CheckPeriodInMs = 5 }, WriteThreads = 2 });
                using UdpTestClient client = UdpTestClient.Connect(engine.UdpPort);

                var request = new EchoRequest();
                request.Number.Value = 5;
                EchoResponse response = client.WaitResponse<EchoResponse>(ServerCodes.ECHO, client.Send(request));
                // The side shows which component answered, and the 5 shows that the request's own
                // value came through.
                Assert.Equal((left ? "left" : "right", 5), (response.HandledBy.Value, response.Number.Value));
            }
            finally
            {
                context.Terminate();
            }
        }
    }

    [Fact]
    public void The_storage_lists_exact_classes_picks_any_and_counts_online()
    {
        using LogCapture log = LogCapture.Begin();
        var storage = new ContextStorage();
        var first = new EchoContext(storage, "a");
        var second = new EchoContext(storage, "b");
        var ticking = new TickingContext(storage);
        foreach (BaseContext context in new BaseContext[] { first, second, ticking })
        {
            context.Init();
            context.Start();
        }

        try
        {
            Assert.Equal(2, storage.GetContextList<EchoContext>().Count);
            Assert.Single(storage.GetContextList<TickingContext>());
            var picked = new HashSet<string>();
            // Add is true only for a new name, so the wait ends on the call that finds the second
            // one: "a" gives a count of 1 and goes on, another "a" is not added, "b" gives 2 and
            // ends it.
            Wait.Until(() => picked.Add(storage.GetAnyContext<EchoContext>()!.Name) && picked.Count == 2, "both lobbies to be picked");
            OnlineCounter.Model online = storage.GetOnline();
            Assert.Equal(0, online.Total);
            // Counts are kept under the class name, so both EchoContexts share one entry, which is
            // present even with nobody online.
            Assert.Equal(0, online.Context["EchoContext"]);

            // A stopped context is no longer picked although it has not been terminated, which
            // leaves only the first.
            second.Stop();
            Assert.Same(first, storage.GetAnyContext<EchoContext>());
        }
        finally
        {
            first.Terminate();
            second.Terminate();
            ticking.Terminate();
        }

        // The contexts may still be listed when Terminate returns, so the storage is polled until
        // it is empty; only then must picking one give null.
        Wait.Until(() => storage.Count == 0, "the storage to drop the ended contexts");
        Assert.Null(storage.GetAnyContext<EchoContext>());
    }
}

internal sealed class EchoComponent : IContextComponent
{
    public IContext? Context { get; private set; }

    public void Init(IContext context) => Context = context;

    [RequestHandler(ServerCodes.ECHO)]
    private EchoResponse OnEcho(EchoRequest request, IClientPeer peer)
    {
        // Copies the request's identifier, by which the client matches the answer to what it sent.
        var response = new EchoResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        response.Number.Value = request.Number.Value;
        response.HandledBy.Value = "component";
        return response;
    }
}

internal sealed class LeftEchoComponent : IContextComponent
{
    /// <summary>
    /// Keeps no reference to the context, since the handler answers from the request alone.
    /// </summary>
    public void Init(IContext context)
    {
    }

    [RequestHandler(ServerCodes.ECHO)]
    private EchoResponse OnEcho(EchoRequest request, IClientPeer peer) => SidedEcho.Answer(request, "left");
}

internal sealed class RightEchoComponent : IContextComponent
{
    public void Init(IContext context)
    {
    }

    // Of the general shape, not the request's class: the other way a handler binds.
    [RequestHandler(ServerCodes.ECHO)]
    private INetworkResponse OnEcho(INetworkRequest request, IClientPeer peer) => SidedEcho.Answer((EchoRequest)request, "right");
}

internal static class SidedEcho
{
    /// <summary>
    /// Shared by both sided components, so their answers differ only in the side, and a wrong side
    /// can only come from the wrong handler having run.
    /// </summary>
    public static EchoResponse Answer(EchoRequest request, string side)
    {
        var response = new EchoResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        response.Number.Value = request.Number.Value;
        response.HandledBy.Value = side;
        return response;
    }
}

internal sealed class SidedContext : BaseContext
{
    /// <summary>
    /// Typed as the interface, so the field's type does not tell which handlers exist; that depends
    /// on the object passed in, and two contexts of this class may differ.
    /// </summary>
    private readonly IContextComponent _side;

    public SidedContext(ContextStorage storage, IContextComponent side)
        : base(storage)
    {
        _side = side;
    }

    public IContextComponent Side => _side;
}

internal sealed class ComponentContext : BaseContext
{
    private readonly EchoComponent _echo = new();

    public ComponentContext(ContextStorage? storage = null)
        : base(storage)
    {
    }

    public EchoComponent Echo => _echo;

    /// <summary>
    /// Shares code 90 with the method below so that registering the handlers of this class meets a
    /// duplicate.
    /// </summary>
    [RequestHandler(90)]
    private INetworkResponse? First(INetworkRequest request, IClientPeer peer) => null;

    [RequestHandler(90)]
    private INetworkResponse? Second(INetworkRequest request, IClientPeer peer) => null;
}

internal class TickingContext : BaseContext
{
    public TickingContext(ContextStorage storage)
        : base(storage)
    {
    }

    /// <summary>
    /// Filled by the context's updates and read by the test's thread at the same time, hence a
    /// concurrent queue.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentQueue<int> Ticks { get; } = new();

    /// <summary>
    /// Asks for 10 ms, below the minimum, so the updates are set to run every 30 ms.
    /// </summary>
    [UpdateHandler(10)]
    private void Tick(int elapsedMs) => Ticks.Enqueue(elapsedMs);
}
