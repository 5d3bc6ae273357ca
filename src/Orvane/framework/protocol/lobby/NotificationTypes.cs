namespace Orvane.Network.Lobby;

/// <summary>Kinds of notice to the player.</summary>
public enum NotificationTypes : byte
{
    Info = 0,
    DailyTournamentReward = 1,
    DailyQuestReward = 2,
}
