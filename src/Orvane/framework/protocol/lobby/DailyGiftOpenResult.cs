namespace Orvane.Network.Lobby;

/// <summary>Outcomes of opening the daily gift.</summary>
public enum DailyGiftOpenResult : byte
{
    NotOpen = 0,
    Successful = 1,
}
