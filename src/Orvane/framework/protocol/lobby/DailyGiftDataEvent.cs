/*
 * Delivers the calendar's gifts in a single array parameter under event code 13, whereas the
 * request asking for them has code 16.
 */
using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The gifts of the daily gift calendar.</summary>
public sealed class DailyGiftDataEvent : NetworkEvent<DailyGiftDataEvent>
{
    public readonly DynamicTypedArrayParam<DailyGiftInfoTransmitParam> GiftInfos = new(255);

    public DailyGiftDataEvent()
        : base(Event.OperationCode.DailyGiftDataEvent)
    {
        AddParam(GiftInfos);
    }
}
