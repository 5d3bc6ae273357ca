using Quenk.Network.GameServer;

namespace Quenk.Server;

/// <summary>
/// What a peer's request path keeps for its next request instead of making anew: its work-owner flow, the holder that
/// carries a request to its context's fiber, and one decoded request of a kind whose handlers keep nothing of it
/// (<see cref="IReusableRequest"/>). Each is owned by one side at a time: taken out of its slot by one atomic
/// exchange, and put back only after its last use, so two requests never share one.
/// </summary>
public sealed partial class ClientPeer
{
    private object? _queuedHolder;
    private INetworkRequest? _spareRequest;
    private WorkOwner.Flow? _workFlow;

    /// <summary>The flow the peer's handlers run in, with the peer as the owner of their work.</summary>
    internal WorkOwner.Flow WorkFlow => _workFlow ??= new WorkOwner.Flow(PeerId);

    /// <summary>The holder the peer's last handled request left, or null; the caller owns it from here.</summary>
    internal object? TakeQueuedHolder() => Interlocked.Exchange(ref _queuedHolder, null);

    /// <summary>Keeps a holder whose request was handled and which nothing refers to any more.</summary>
    internal void GiveBackQueuedHolder(object holder) => Interlocked.CompareExchange(ref _queuedHolder, holder, null);

    /// <summary>Keeps a handled request for the next one of its kind, when its handlers keep nothing of it.</summary>
    internal void GiveBackRequest(INetworkRequest request)
    {
        if (request is IReusableRequest)
        {
            Interlocked.CompareExchange(ref _spareRequest, request, null);
        }
    }

    /// <summary>Decodes the next operation into the kept request when it is of that kind, else into a new one.</summary>
    private INetworkOperation? DecodeNext(Quenk.Network.TransmitProtocol.IReader reader)
    {
        INetworkRequest? spare = Interlocked.Exchange(ref _spareRequest, null);
        INetworkOperation? operation = NetworkOperationFactory.Deserialize(reader, spare);
        if (spare != null && !ReferenceEquals(operation, spare))
        {
            Interlocked.CompareExchange(ref _spareRequest, spare, null);
        }

        return operation;
    }
}
