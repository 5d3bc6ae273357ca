namespace Orvane.General.MetaGame;

/// <summary>How hard a daily quest is; a hard one pays three times as much per unit of target.</summary>
public enum DailyQuestDifficulty : byte
{
    Easy = 0,
    Hard = 1,
}
