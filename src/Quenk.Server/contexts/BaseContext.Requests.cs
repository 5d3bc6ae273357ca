using Quenk.Network.GameServer;

namespace Quenk.Server.Context;

public partial class BaseContext
{
    private readonly List<HeldResponse> _waitingResponses = new();

    /// <summary>Responses held back by their handlers and not yet sent or dropped (read on the fiber).</summary>
    public int WaitingResponsesCount => _waitingResponses.Count;

    // Requests come at packet rate: a small holder per request, where a closure would cost three objects, and a
    // peer's holders are taken again for its next requests once the ones they carried were handled (QueuedRequest).
    private static readonly Action<object?> _handleQueuedRequest = static queued => ((QueuedRequest)queued!).Handle();

    // The handler's call, run in its peer's work-owner flow with the holder as its state.
    private static readonly ContextCallback _callHandler = static queued => ((QueuedRequest)queued!).CallHandler();

    /// <summary>
    /// Queues the request on the fiber. A peer's requests queued and not yet handled are bounded (its own limit),
    /// so one peer cannot fill the fiber's queue and have the requests and joins of the others dropped.
    /// </summary>
    public void HandleRequest(INetworkRequest request, IClientPeer peer)
    {
        var client = peer as ClientPeer;
        if (client != null && !client.TryQueueRequest())
        {
            return;
        }

        QueuedRequest queued = client?.TakeQueuedHolder() as QueuedRequest ?? new QueuedRequest();
        queued.Set(this, request, peer);
        if (!_fiber.Enqueue(_handleQueuedRequest, queued))
        {
            client?.OnQueuedRequestTaken();
        }
    }

    private void HandleRequestNow(INetworkRequest request, IClientPeer peer, QueuedRequest? queued)
    {
        byte error;
        RequestTable.Slot slot = _requests?[request.OperationCode] ?? default;
        if (slot.Handler == null)
        {
            error = ErrorCode.NoHandlerForOperationCode;
        }
        else if (!request.HasValidParams)
        {
            Log.Error("Invalid params in request with operation code = " + request.OperationCode + " in context " + GetType().Name);
            error = ErrorCode.InvalidParam;
        }
        else if (peer.Destroying)
        {
            return;
        }
        else
        {
            INetworkResponse? response;
            peer.OnStartHandleRequest();
            try
            {
                // What the handler starts (database statements, tasks, timers) is done for this peer.
                response = Call(slot.Handler, RequestTarget(slot.Target), request, peer, queued);
            }
            catch (Exception ex)
            {
                Guard.Report(ex, "request " + request.OperationCode + " of peer " + peer.PeerId + " in " + Owner);
                error = ErrorCode.ServerError;
                peer.OnEndHandleRequest();
                SendError(request, peer, error);
                return;
            }

            peer.OnEndHandleRequest();
            if (response == null)
            {
                return;
            }

            if (response.IsHolded)
            {
                _waitingResponses.Add(new HeldResponse(response, peer, HeldResponseTimeout));
            }
            else
            {
                peer.Send(response);
            }

            return;
        }

        SendError(request, peer, error);
    }

    /// <summary>
    /// Answers a failed request with the request's code, temporary id and the error. A code without a
    /// response class of its own is answered all the same, with a response that carries nothing else.
    /// </summary>
    private static void SendError(INetworkRequest request, IClientPeer peer, byte error)
    {
        INetworkResponse? response;
        try
        {
            INetworkOperationFactory factory = peer.NetworkOperationFactory;
            response = factory.HasResponse(request.OperationCode) ? factory.CreateResponse(request) : null;
            if (response != null)
            {
                response.TemporaryIdentifier = request.TemporaryIdentifier;
                response.ErrorCode = error;

                // An error answer carries the response's own parameters at their defaults: they are set on purpose.
                (response as NetworkOperation)?.Params.MarkMandatoryInitialized();
                if (SerializedOperation.Create(peer.NetworkOperationFactory, response) == null)
                {
                    response = null;
                }
            }
        }
        catch (Exception ex)
        {
            Guard.Report(ex, "error answer " + request.OperationCode + " to peer " + peer.PeerId);
            response = null;
        }

        peer.Send(response ?? new ErrorResponse(request, error));
    }

    /// <summary>
    /// Sends the released responses, in the order they were held, and takes <paramref name="elapsedMs"/> from the
    /// wait of the others; those whose wait has run out are dropped.
    /// </summary>
    private void UpdateHeldResponses(long elapsedMs)
    {
        int kept = 0;
        for (int i = 0; i < _waitingResponses.Count; i++)
        {
            HeldResponse held = _waitingResponses[i];
            if (!held.Response.IsHolded)
            {
                held.Peer.Send(held.Response);
                continue;
            }

            held.RemainingMs -= elapsedMs;
            if (held.RemainingMs > 0)
            {
                _waitingResponses[kept++] = held;
            }
        }

        _waitingResponses.RemoveRange(kept, _waitingResponses.Count - kept);
    }

    /// <summary>The handler's call for the peer: in the peer's kept work-owner flow when it has one.</summary>
    private static INetworkResponse? Call(Func<object, INetworkRequest, IClientPeer, INetworkResponse?> handler, object target, INetworkRequest request,
        IClientPeer peer, QueuedRequest? queued)
    {
        if (queued == null || peer is not ClientPeer client)
        {
            using (WorkOwner.Enter(peer.PeerId))
            {
                return handler(target, request, peer);
            }
        }

        queued.Handler = handler;
        queued.Target = target;
        try
        {
            client.WorkFlow.Run(_callHandler, queued);
            return queued.Response;
        }
        finally
        {
            queued.Handler = null;
            queued.Target = null;
            queued.Response = null;
        }
    }

    /// <summary>
    /// A request on its way to the fiber. Its peer gives it out for the next request once this one was handled:
    /// the holder belongs to the receive path from its taking until it is queued, then to the fiber until
    /// <see cref="Handle"/> has cleared it, and only then is it handed back.
    /// </summary>
    private sealed class QueuedRequest
    {
        private BaseContext? _context;
        private INetworkRequest? _request;
        private IClientPeer? _peer;

        public Func<object, INetworkRequest, IClientPeer, INetworkResponse?>? Handler { get; set; }

        /// <summary>What the handler is called on: the context or one of its components.</summary>
        public object? Target { get; set; }

        public INetworkResponse? Response { get; set; }

        public void Set(BaseContext context, INetworkRequest request, IClientPeer peer)
        {
            _context = context;
            _request = request;
            _peer = peer;
        }

        public void Handle()
        {
            BaseContext context = _context!;
            INetworkRequest request = _request!;
            IClientPeer peer = _peer!;
            var client = peer as ClientPeer;
            client?.OnQueuedRequestTaken();
            try
            {
                context.HandleRequestNow(request, peer, this);
            }
            finally
            {
                _context = null;
                _request = null;
                _peer = null;
                client?.GiveBackQueuedHolder(this);
                client?.GiveBackRequest(request);
            }
        }

        internal void CallHandler() => Response = Handler!(Target!, _request!, _peer!);
    }

    private sealed class HeldResponse
    {
        public HeldResponse(INetworkResponse response, IClientPeer peer, long remainingMs)
        {
            Response = response;
            Peer = peer;
            RemainingMs = remainingMs;
        }

        public INetworkResponse Response { get; }

        public IClientPeer Peer { get; }

        public long RemainingMs { get; set; }
    }
}
