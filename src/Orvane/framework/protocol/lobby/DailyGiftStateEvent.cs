/*
 * Reports the player's day and week in the gift calendar, whether the gift can be opened, and the
 * seconds to wait.
 */
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Where the player stands in the daily gift calendar.</summary>
public sealed class DailyGiftStateEvent : NetworkEvent<DailyGiftStateEvent>
{
    public readonly IntParam Day = new();

    public readonly IntParam Week = new();

    /// <summary>A <see cref="DailyGiftStateEventResult"/>.</summary>
    public readonly ByteParam Result = new();

    public readonly IntParam SecondsToOpen = new();

    public DailyGiftStateEvent()
        : base(Event.OperationCode.DailyGiftState)
    {
        AddParam(Day);
        AddParam(Week);
        // Sent as the enum's number: 0 for WaitForOpen, 1 for ReadyToOpen.
        AddParam(Result);
        AddParam(SecondsToOpen);
    }
}
