using System.Collections.Concurrent;
using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;

namespace Quenk.Tests.Server;

/// <summary>One handled request: which context, which number, on which thread.</summary>
internal readonly record struct Handled(string Context, int Number, int ThreadId);

/// <summary>A context that answers the test messages and records what it saw.</summary>
internal sealed class EchoContext : BaseContext
{
    private int _heldAtGate;

    public EchoContext(ContextStorage? storage, string name, ITimerSource? timers = null)
        : base(storage, timers: timers)
    {
        Name = name;
    }

    public string Name { get; }

    public ConcurrentQueue<Handled> HandledRequests { get; } = new();

    public ConcurrentQueue<string> Events { get; } = new();

    public ConcurrentQueue<HoldResponse> HeldResponses { get; } = new();

    /// <summary>Where a move request sends its peer.</summary>
    public BaseContext? MoveTarget { get; set; }

    /// <summary>The reusable requests handled: number, extra value and which object carried them.</summary>
    public ConcurrentQueue<(int Number, short Extra, int Identity)> Reused { get; } = new();

    /// <summary>When set, the handler of reusable requests waits for it before it records (a test holds the fiber there).</summary>
    public ManualResetEventSlim? ReusedGate { get; set; }

    /// <summary>Handlers of reusable requests waiting at the gate now.</summary>
    public int HeldAtGate => Volatile.Read(ref _heldAtGate);

    /// <summary>Runs on the fiber when a peer leaves; a test may hold the fiber there.</summary>
    public Action<IClientPeer>? LeaveHook { get; set; }

    [RequestHandler(ServerCodes.ECHO)]
    private EchoResponse OnEcho(EchoRequest request, IClientPeer peer)
    {
        HandledRequests.Enqueue(new Handled(Name, request.Number.Value, Environment.CurrentManagedThreadId));
        var response = new EchoResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        response.Number.Value = request.Number.Value;
        if (request.Text.IsInitialized)
        {
            response.Text.Value = request.Text.Value;
        }

        response.HandledBy.Value = Name;
        return response;
    }

    [RequestHandler(ServerCodes.THROW)]
    private INetworkResponse OnThrow(ThrowRequest request, IClientPeer peer)
    {
        if (request.Number.Value == 0)
        {
            throw new InvalidOperationException("handler failure on purpose");
        }

        var response = new ThrowResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        response.Number.Value = request.Number.Value;
        return response;
    }

    [RequestHandler(ServerCodes.REUSED)]
    private INetworkResponse? OnReused(ReusedRequest request, IClientPeer peer) => RecordReused(request);

    [RequestHandler(ServerCodes.SHARED)]
    private INetworkResponse? OnShared(SharedRequest request, IClientPeer peer) => RecordReused(request);

    // The values are read after the gate: a request decoded into the object while it was held shows as another one's.
    private INetworkResponse? RecordReused(INumberedRequest request)
    {
        if (ReusedGate is { } gate)
        {
            Interlocked.Increment(ref _heldAtGate);
            gate.Wait(TimeSpan.FromSeconds(30));
            Interlocked.Decrement(ref _heldAtGate);
        }

        Reused.Enqueue((request.Number.Value, request.Extra.Value, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(request)));
        return null;
    }

    [RequestHandler(ServerCodes.BOUNDED)]
    private INetworkResponse? OnBounded(BoundedRequest request, IClientPeer peer) => null;

    [RequestHandler(ServerCodes.MOVE)]
    private INetworkResponse OnMove(INetworkRequest request, IClientPeer peer)
    {
        MoveTarget!.Join(peer, null, null);
        return new MoveResponse { TemporaryIdentifier = request.TemporaryIdentifier };
    }

    [RequestHandler(ServerCodes.HOLD)]
    private INetworkResponse OnHold(HoldRequest request, IClientPeer peer)
    {
        var response = new HoldResponse { TemporaryIdentifier = request.TemporaryIdentifier, IsHolded = true };
        response.Number.Value = request.Number.Value;
        HeldResponses.Enqueue(response);
        return response;
    }

    [OnPeerJoinedHandler]
    private void OnJoined(IClientPeer peer) => Events.Enqueue("joined " + peer.PeerId);

    [OnPeerLeftHandler]
    private void OnLeft(IClientPeer peer)
    {
        Events.Enqueue("left " + peer.PeerId);
        LeaveHook?.Invoke(peer);
    }

    [OnPeerDisconnectedHandler]
    private void OnDisconnected(IClientPeer peer) => Events.Enqueue("disconnected " + peer.PeerId);

    [OnTerminateContextHandler]
    private void OnTerminated() => Events.Enqueue("terminated");
}
