using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.TimeSync.Network;

/// <summary>The server's clock, sent by every context to its peers; a lost one is simply replaced by the next.</summary>
public sealed class TimeSyncEvent : NetworkEvent<TimeSyncEvent>
{
    /// <summary>Taken when the event is written; no sender sets it.</summary>
    public readonly TimestampParam ServerTimestamp = new();

    public TimeSyncEvent()
        : base(Orvane.Network.Event.OperationCode.TimeSync)
    {
        AddParam(ServerTimestamp);

        SetReliable(false);
        SetOrdered(false);
    }
}
