/*
 * Sends no parameters, only the operation code that TimeSyncResponse shares, and asks for reliable
 * delivery.
 */
using Quenk.Network.GameServer;

namespace Orvane.Network;

/// <summary>Asks for the server's clock.</summary>
public sealed class TimeSyncRequest : NetworkRequest<TimeSyncRequest>, IReusableRequest
{
    public TimeSyncRequest()
        : base(Request.OperationCode.TimeSync)
    {

        SetReliable(true);
    }
}
