using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// Disconnects a peer that has not authorized within the time limit (server.xml's auth_timeout_ms): a connection
/// that is kept alive but never authorizes would hold a connection slot for good. At most max_unauthorized_peers wait
/// at once: past it the one that has waited longest goes, so connections opened faster than the time limit lets them
/// go cannot fill the server either. A real client authorizes at once.
/// </summary>
public sealed class AuthDeadlineComponent : IContextComponent
{
    /// <summary>How often the peers of the context are looked at.</summary>
    public const long CHECK_PERIOD_MS = 500;

    // The turn of each waiting peer's wait: a flood of connections joins hundreds a second, so a wait is a value.
    private readonly Dictionary<int, long> _waiting = new();

    // Peers in the order they joined; those that left or went are skipped when they come to the front.
    private readonly Queue<Waiting> _byAge = new();
    private long _turn;
    private readonly LogThrottle _line = new();
    private readonly LogThrottle _crowdLine = new();

    public void Init(IContext context)
    {
    }

    /// <summary>Peers disconnected for not authorizing in time, since the component was made.</summary>
    public long Disconnected => _line.Total;

    /// <summary>Peers disconnected because too many waited to authorize, since the component was made.</summary>
    public long Crowded => _crowdLine.Total;

    [OnPeerJoinedHandler]
    private void OnPeerJoined(IClientPeer peer, object[]? data)
    {
        var waiting = new Waiting(peer, TimeInfo.LocalTimestamp, ++_turn);
        _waiting[peer.PeerId] = waiting.Turn;
        _byAge.Enqueue(waiting);
        int limit = ServerConfig.Instance.MaxUnauthorizedPeers;
        while (_waiting.Count > limit && _byAge.TryDequeue(out Waiting oldest))
        {
            if (Current(oldest))
            {
                if (_crowdLine.Pass(out long held))
                {
                    Log.Info("Peer " + oldest.Peer.PeerId + " disconnected: " + limit + " peers were waiting to authorize" + LogThrottle.Tail(held), Log.Type.Server);
                }

                Drop(oldest);
            }
        }
    }

    [OnPeerLeftHandler]
    private void OnPeerLeft(IClientPeer peer) => _waiting.Remove(peer.PeerId);

    [UpdateHandler(CHECK_PERIOD_MS)]
    private void DisconnectLatePeers()
    {
        long now = TimeInfo.LocalTimestamp;
        long limit = ServerConfig.Instance.AuthTimeoutMs;
        while (_byAge.TryPeek(out Waiting oldest) && (!Current(oldest) || now - oldest.JoinedAt >= limit))
        {
            _byAge.Dequeue();
            if (!Current(oldest))
            {
                continue;
            }

            if (_line.Pass(out long held))
            {
                Log.Info("Peer " + oldest.Peer.PeerId + " did not authorize within " + limit + " ms: disconnected" + LogThrottle.Tail(held), Log.Type.Server);
            }

            Drop(oldest);
        }
    }

    // The entry is still the peer's own wait: it has neither left nor been sent away.
    private bool Current(Waiting waiting) => _waiting.TryGetValue(waiting.Peer.PeerId, out long turn) && turn == waiting.Turn;

    // Once: the disconnection takes a moment to come back as the peer's leave, and it no longer counts as waiting.
    private void Drop(Waiting waiting)
    {
        _waiting.Remove(waiting.Peer.PeerId);
        if (!waiting.Peer.Destroying)
        {
            waiting.Peer.Disconnect();
        }
    }

    private readonly record struct Waiting(IClientPeer Peer, long JoinedAt, long Turn);
}
