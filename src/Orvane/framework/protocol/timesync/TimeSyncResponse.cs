using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network;

/// <summary>The server's clock at the moment the answer was written.</summary>
public sealed class TimeSyncResponse : NetworkResponse<TimeSyncResponse>
{
    /// <summary>Taken when the response is written; no sender sets it.</summary>
    public readonly TimestampParam ServerTimestamp = new();

    public TimeSyncResponse()
        : base(Request.OperationCode.TimeSync)
    {
        AddParam(ServerTimestamp);

        SetReliable(true);
    }
}
