using Quenk;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>
/// Disconnects a peer that has not authorized within the time limit (server.xml's auth_timeout_ms): a connection
/// that is kept alive but never authorizes would hold a connection slot for good. A real client authorizes at once.
/// </summary>
public sealed class AuthDeadlineComponent : IContextComponent
{
    /// <summary>How often the peers of the context are looked at.</summary>
    public const long CHECK_PERIOD_MS = 500;

    private readonly Dictionary<int, long> _joinedAt = new();
    private readonly LogThrottle _line = new();
    private IContext? _context;

    public void Init(IContext context) => _context = context;

    /// <summary>Peers disconnected for not authorizing in time, since the component was made.</summary>
    public long Disconnected => _line.Total;

    [OnPeerJoinedHandler]
    private void OnPeerJoined(IClientPeer peer, object[]? data) => _joinedAt[peer.PeerId] = TimeInfo.LocalTimestamp;

    [OnPeerLeftHandler]
    private void OnPeerLeft(IClientPeer peer) => _joinedAt.Remove(peer.PeerId);

    [UpdateHandler(CHECK_PERIOD_MS)]
    private void DisconnectLatePeers()
    {
        if (_context == null || _joinedAt.Count == 0)
        {
            return;
        }

        long now = TimeInfo.LocalTimestamp;
        long limit = ServerConfig.Instance.AuthTimeoutMs;
        foreach (IClientPeer peer in _context.Peers)
        {
            if (!_joinedAt.TryGetValue(peer.PeerId, out long joined) || now - joined < limit || peer.Destroying)
            {
                continue;
            }

            // Once: the disconnection takes a moment to come back as the peer's leave.
            _joinedAt[peer.PeerId] = long.MaxValue / 2;
            if (_line.Pass(out long held))
            {
                Log.Info("Peer " + peer.PeerId + " did not authorize within " + limit + " ms: disconnected" + LogThrottle.Tail(held), Log.Type.Server);
            }

            peer.Disconnect();
        }
    }
}
