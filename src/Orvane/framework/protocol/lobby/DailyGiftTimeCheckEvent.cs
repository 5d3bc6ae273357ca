/*
 * Carries one number, the seconds until the daily gift opens, under event code 14, while the
 * request for it has code 17.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>How long until the daily gift opens.</summary>
public sealed class DailyGiftTimeCheckEvent : NetworkEvent<DailyGiftTimeCheckEvent>
{
    public readonly IntParam SecondsToOpen = new();

    public DailyGiftTimeCheckEvent()
        : base(Event.OperationCode.DailyGiftTimeCheckEvent)
    {
        AddParam(SecondsToOpen);
    }
}
