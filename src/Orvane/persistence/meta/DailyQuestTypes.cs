namespace Orvane.General.MetaGame;

/// <summary>Kinds of daily quest; one byte each.</summary>
public enum DailyQuestTypes : byte
{
    PlayXGames = 0,
    WinXGames = 1,
    GoalXTimes = 2,
    PunchEnemyXTimes = 3,
    MakeBetXTimes = 4,
    PlayXTime = 5,
}
