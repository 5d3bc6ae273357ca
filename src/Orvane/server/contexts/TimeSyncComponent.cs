using Orvane.Network;
using Orvane.TimeSync.Network;
using Quenk.Network.GameServer;
using Quenk.Server;
using Quenk.Server.Context;

namespace Orvane.Server.Context;

/// <summary>Answers clock requests and sends the server clock to every peer of its context ten times a second.</summary>
public sealed class TimeSyncComponent : IContextComponent
{
    public const long TIME_SYNC_PERIOD_MS = 100;

    private IContext? _context;

    // One event for every send: its one value is taken when it is written, and a broadcast encodes it at once.
    private readonly TimeSyncEvent _event = new();

    public void Init(IContext context) => _context = context;

    /// <summary>The response's timestamp is taken when it is written.</summary>
    [RequestHandler(Orvane.Network.Request.OperationCode.TimeSync)]
    public INetworkResponse? OnReceiveTimeSyncRequest(TimeSyncRequest request, IClientPeer peer) =>
        peer.NetworkOperationFactory.CreateResponse(request);

    /// <summary>One unreliable event to all; it is encoded once and stamped as it is written.</summary>
    [UpdateHandler(TIME_SYNC_PERIOD_MS)]
    public void UpdateTimeSync()
    {
        if (_context == null || _context.PeersAmount == 0)
        {
            return;
        }

        if (_context is BaseContext context)
        {
            // The members walked in place, not copied into a list ten times a second.
            context.SendToAll(_event);
        }
        else
        {
            PeerBroadcast.Send(_event, _context.Peers);
        }
    }
}
