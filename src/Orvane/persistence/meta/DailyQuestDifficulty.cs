namespace Orvane.General.MetaGame;

/// <summary>Difficulty of a daily quest; one byte.</summary>
public enum DailyQuestDifficulty : byte
{
    Easy = 0,
    Hard = 1,
}
