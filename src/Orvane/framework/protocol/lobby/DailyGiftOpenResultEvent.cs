/*
 * Reports an attempt to open the daily gift as an outcome byte and a number of seconds.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The outcome of opening the daily gift.</summary>
public sealed class DailyGiftOpenResultEvent : NetworkEvent<DailyGiftOpenResultEvent>
{
    /// <summary>A <see cref="DailyGiftOpenResult"/>.</summary>
    public readonly ByteParam Result = new();

    public readonly IntParam SecondsToOpen = new();

    public DailyGiftOpenResultEvent()
        : base(Event.OperationCode.DailyGiftOpenResult)
    {
        // Both parameters are added whatever the outcome, so Successful comes with SecondsToOpen
        // too.
        AddParam(Result);
        AddParam(SecondsToOpen);
    }
}
