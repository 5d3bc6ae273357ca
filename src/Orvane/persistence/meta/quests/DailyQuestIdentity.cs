namespace Orvane.General.MetaGame.DailyQuest;

/// <summary>What a quest asks for and how hard it is.</summary>
public sealed record DailyQuestIdentity(DailyQuestDifficulty Difficulty, DailyQuestTypes QuestType);
