using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;
using Quenk.Tests.Operations;

namespace Quenk.Tests.Client;

/// <summary>
/// The start context of the real server behind the client tests: it answers the client test messages,
/// records every request its handlers take and, when asked, holds the answers back. Code 21 has no
/// handler here, so the server refuses it with the unknown-operation error.
/// </summary>
internal sealed class ClientTestContext : BaseContext
{
    private readonly object _lock = new();
    private readonly List<INetworkRequest> _requests = new();
    private readonly List<INetworkRequest> _heldRequests = new();
    private readonly List<INetworkResponse> _heldResponses = new();
    private volatile bool _holdRequests;

    public ClientTestContext(ContextStorage storage)
        : base(storage)
    {
    }

    /// <summary>While true, answers are made but held by the context until <see cref="ReleaseHeld"/>.</summary>
    public bool HoldRequests
    {
        get => _holdRequests;
        set => _holdRequests = value;
    }

    /// <summary>Runs on the fiber after an answer is made and before the server writes it.</summary>
    public Action<INetworkRequest>? Answering { get; set; }

    public IReadOnlyList<INetworkRequest> Requests => Copy(_requests);

    public IReadOnlyList<INetworkRequest> HeldRequests => Copy(_heldRequests);

    /// <summary>Lets the held answers go; the context sends them on its next pass over held responses.</summary>
    public void ReleaseHeld() => Schedule(() =>
    {
        lock (_lock)
        {
            foreach (INetworkResponse response in _heldResponses)
            {
                response.IsHolded = false;
            }

            _heldResponses.Clear();
        }
    });

    [RequestHandler(200)]
    private TimeSyncResponse OnTimeSync(TimeSyncRequest request, IClientPeer peer) =>
        Answer(request, new TimeSyncResponse { TemporaryIdentifier = request.TemporaryIdentifier });

    [RequestHandler(20)]
    private EchoResponse OnEcho(EchoRequest request, IClientPeer peer)
    {
        var response = new EchoResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        response.Number.Value = request.Number.Value;
        return Answer(request, response);
    }

    [RequestHandler(33)]
    private FaultResponse OnFault(FaultRequest request, IClientPeer peer)
    {
        if (request.Number.Value == 0)
        {
            throw new InvalidOperationException("fault handler failure on purpose");
        }

        var response = new FaultResponse { TemporaryIdentifier = request.TemporaryIdentifier };
        response.Number.Value = request.Number.Value;
        return Answer(request, response);
    }

    private T Answer<T>(INetworkRequest request, T response)
        where T : INetworkResponse
    {
        lock (_lock)
        {
            _requests.Add(request);
            if (_holdRequests)
            {
                response.IsHolded = true;
                _heldRequests.Add(request);
                _heldResponses.Add(response);
            }
        }

        Answering?.Invoke(request);
        return response;
    }

    private IReadOnlyList<INetworkRequest> Copy(List<INetworkRequest> list)
    {
        lock (_lock)
        {
            return list.ToArray();
        }
    }
}
