using Quenk.Network.GameServer;
using static Quenk.ExchangeSlots;

namespace Quenk.Server;

/// <summary>
/// What a peer's request path keeps for its next requests instead of making anew: its work-owner flow, the holders that
/// carry requests to its context's fiber, and decoded requests of a kind whose handlers keep nothing of them and which it
/// sends as a stream (<see cref="IStreamedRequest"/>; the other reusable kinds the decoder keeps for every peer). Each
/// is owned by one side at a time: taken out of its slot by one atomic exchange, and put back only after its last use,
/// so two requests never share one.
/// </summary>
public sealed partial class ClientPeer
{
    // A player's inputs come one at a time, but a late fiber, or the transport handing on at once the datagrams it
    // held back behind a lost one, has several of them queued together: with one kept, each but the first of those
    // was made anew, and all but one were dropped again once handled.
    private const int KEPT_PER_KIND = 4;

    // Made when the first is given back: a peer that never authorizes (most of a flood's connections) sends no
    // request that is kept.
    private object?[]? _queuedHolders;
    private INetworkRequest?[]? _spareRequests;
    private WorkOwner.Flow? _workFlow;

    /// <summary>The flow the peer's handlers run in, with the peer as the owner of their work.</summary>
    internal WorkOwner.Flow WorkFlow => _workFlow ??= new WorkOwner.Flow(PeerId);

    /// <summary>A holder one of the peer's handled requests left, or null; the caller owns it from here.</summary>
    internal object? TakeQueuedHolder() => Volatile.Read(ref _queuedHolders) is { } slots ? Take(slots) : null;

    /// <summary>Keeps a holder whose request was handled and which nothing refers to any more.</summary>
    internal void GiveBackQueuedHolder(object holder) => Keep(Slots(ref _queuedHolders), holder);

    /// <summary>Decoded requests kept for the next ones of their kind.</summary>
    internal int KeptRequests => Volatile.Read(ref _spareRequests) is { } slots ? ExchangeSlots.Count(slots) : 0;

    /// <summary>
    /// Keeps a handled request for the next one of its kind, when its handlers keep nothing of it: a streamed kind for
    /// this peer's next, another for the next of any peer.
    /// </summary>
    internal void GiveBackRequest(INetworkRequest request)
    {
        if (request is IStreamedRequest)
        {
            Keep(Slots(ref _spareRequests), request);
        }
        else if (request is IReusableRequest)
        {
            NetworkOperationFactory.GiveBack(request);
        }
    }

    /// <summary>
    /// Decodes the next operation into a request this peer kept when it is of that kind, else into one the decoder kept
    /// or a new one.
    /// </summary>
    private INetworkOperation? DecodeNext(Quenk.Network.TransmitProtocol.IReader reader)
    {
        INetworkRequest?[]? slots = Volatile.Read(ref _spareRequests);
        INetworkRequest? spare = slots != null ? Take(slots) : null;
        INetworkOperation? operation = NetworkOperationFactory.Deserialize(reader, spare);
        if (spare != null && !ReferenceEquals(operation, spare))
        {
            Keep(slots!, spare);
        }

        return operation;
    }

    /// <summary>The slots of a kind, made by whichever thread first keeps one there.</summary>
    private static T?[] Slots<T>(ref T?[]? slots)
        where T : class =>
        Volatile.Read(ref slots) ?? Interlocked.CompareExchange(ref slots, new T?[KEPT_PER_KIND], null) ?? slots!;
}
