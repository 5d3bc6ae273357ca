namespace Quenk.Server;

/// <summary>
/// The peer's request budget: per datagram, per second, and queued on its context. What passes a limit is dropped
/// and counted (one line per interval for the whole process); a peer far past its per-second limit is disconnected.
/// The receive side runs on one thread at a time per connection, so its window needs no lock.
/// </summary>
public sealed partial class ClientPeer
{
    private static readonly LogThrottle _droppedLine = new();
    private static readonly LogThrottle _cutOffLine = new();
    private static long _droppedTotal;

    private readonly PeerLimits _limits;
    private long _windowStart;
    private int _windowCount;
    private int _inDatagram;
    private int _queuedRequests;
    private long _dropped;
    private volatile bool _cutOff;

    /// <summary>Requests of every peer dropped for passing a limit, since the process started.</summary>
    public static long DroppedRequestsTotal => Interlocked.Read(ref _droppedTotal);

    /// <summary>Requests of this peer dropped for passing a limit.</summary>
    public long DroppedRequests => Interlocked.Read(ref _dropped);

    /// <summary>True once the peer was disconnected for sending far past its limit; its later datagrams are ignored.</summary>
    public bool CutOff => _cutOff;

    /// <summary>Requests of this peer queued on its context and not yet handled.</summary>
    public int QueuedRequests => Volatile.Read(ref _queuedRequests);

    private void BeginDatagram() => _inDatagram = 0;

    /// <summary>Counts one decoded request against the limits; false when it is to be dropped.</summary>
    private bool TakeRequest()
    {
        long now = TimeInfo.LocalTimestamp;
        if (now - _windowStart >= 1000 || now < _windowStart)
        {
            _windowStart = now;
            _windowCount = 0;
        }

        _windowCount++;
        _inDatagram++;
        if (_windowCount > _limits.RequestsPerSecond * Math.Max(1, _limits.DisconnectFactor))
        {
            CutOffPeer();
            return false;
        }

        if (_windowCount > _limits.RequestsPerSecond)
        {
            Dropped(Limit.PerSecond);
            return false;
        }

        if (_inDatagram > _limits.RequestsPerDatagram)
        {
            Dropped(Limit.PerDatagram);
            return false;
        }

        return true;
    }

    /// <summary>Takes a place among the peer's requests queued on a context; false (the request dropped) when they are full.</summary>
    internal bool TryQueueRequest()
    {
        if (Interlocked.Increment(ref _queuedRequests) <= _limits.QueuedRequests)
        {
            return true;
        }

        Interlocked.Decrement(ref _queuedRequests);
        Dropped(Limit.Queued);
        return false;
    }

    /// <summary>Gives the place back when the context takes the request off its queue (or could not queue it).</summary>
    internal void OnQueuedRequestTaken()
    {
        if (Interlocked.Decrement(ref _queuedRequests) < 0)
        {
            Interlocked.Exchange(ref _queuedRequests, 0);
        }
    }

    /// <summary>
    /// A new context starts the count afresh: requests left in a context that stopped before handling them are
    /// never taken off, and must not eat the peer's budget for good.
    /// </summary>
    private void ResetQueuedRequests() => Interlocked.Exchange(ref _queuedRequests, 0);

    private enum Limit
    {
        PerSecond,
        PerDatagram,
        Queued,
    }

    // Counted for every request, worded only for the line that is written: a flood drops thousands a second.
    private void Dropped(Limit limit)
    {
        Interlocked.Increment(ref _dropped);
        Interlocked.Increment(ref _droppedTotal);
        if (_droppedLine.Pass(out long held))
        {
            string why = limit switch
            {
                Limit.PerSecond => "more than " + _limits.RequestsPerSecond + " requests in a second",
                Limit.PerDatagram => "more than " + _limits.RequestsPerDatagram + " requests in a datagram",
                _ => _limits.QueuedRequests + " requests queued on its context",
            };
            Log.Warning("Request of peer " + PeerId + " dropped: " + why + LogThrottle.Tail(held), Log.Type.Server);
        }
    }

    private void CutOffPeer()
    {
        Interlocked.Increment(ref _dropped);
        Interlocked.Increment(ref _droppedTotal);
        if (_cutOff)
        {
            return;
        }

        _cutOff = true;
        if (_cutOffLine.Pass(out long held))
        {
            Log.Warning("Peer " + PeerId + " sent more than " + _limits.RequestsPerSecond * Math.Max(1, _limits.DisconnectFactor)
                + " requests in a second: disconnected" + LogThrottle.Tail(held), Log.Type.Server);
        }

        Disconnect();
    }
}
