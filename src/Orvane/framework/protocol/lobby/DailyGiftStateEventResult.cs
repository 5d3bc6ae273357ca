namespace Orvane.Network.Lobby;

/// <summary>Whether the daily gift can be opened.</summary>
public enum DailyGiftStateEventResult : byte
{
    WaitForOpen = 0,
    ReadyToOpen = 1,
}
