namespace Quenk.Server;

/// <summary>
/// What one peer may ask of the server, checked where its datagrams enter. The defaults lie far above what a real
/// client sends (one request per datagram; at most an input and a get-down per frame, a clock request every few
/// seconds, lobby requests on a click), so only a peer that floods ever meets them.
/// </summary>
public sealed class PeerLimits
{
    public const int DEFAULT_REQUESTS_PER_SECOND = 200;
    public const int DEFAULT_REQUESTS_PER_DATAGRAM = 16;
    public const int DEFAULT_QUEUED_REQUESTS = 64;
    public const int DEFAULT_DISCONNECT_FACTOR = 5;

    /// <summary>The limits of a server that sets none of its own.</summary>
    public static PeerLimits Default { get; } = new();

    /// <summary>Requests handled per second (a window of one second); later ones in the window are dropped and counted.</summary>
    public int RequestsPerSecond { get; init; } = DEFAULT_REQUESTS_PER_SECOND;

    /// <summary>Requests handled from one datagram; the rest of it are dropped and counted.</summary>
    public int RequestsPerDatagram { get; init; } = DEFAULT_REQUESTS_PER_DATAGRAM;

    /// <summary>
    /// Requests of one peer queued on a context and not yet handled; past it the peer's new ones are dropped, so one
    /// peer can never fill a context's queue and crowd out the requests and joins of the others.
    /// </summary>
    public int QueuedRequests { get; init; } = DEFAULT_QUEUED_REQUESTS;

    /// <summary>A peer that sends this many times its per-second limit within one second is disconnected.</summary>
    public int DisconnectFactor { get; init; } = DEFAULT_DISCONNECT_FACTOR;
}
