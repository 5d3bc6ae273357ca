namespace Orvane.General.MetaGame.DailyQuest;

/// <summary>What a daily quest asks: its kind and how hard it is. Immutable; the pool below holds every one in use.</summary>
public sealed class DailyQuestIdentity
{
    private static readonly DailyQuestIdentity[] _pool =
    {
        new(DailyQuestDifficulty.Hard, DailyQuestTypes.GoalXTimes),
        new(DailyQuestDifficulty.Easy, DailyQuestTypes.PlayXGames),
        new(DailyQuestDifficulty.Easy, DailyQuestTypes.PlayXTime),
        new(DailyQuestDifficulty.Hard, DailyQuestTypes.WinXGames),
        new(DailyQuestDifficulty.Easy, DailyQuestTypes.MakeBetXTimes),
        new(DailyQuestDifficulty.Easy, DailyQuestTypes.PunchEnemyXTimes),
    };

    public DailyQuestIdentity(DailyQuestDifficulty difficulty, DailyQuestTypes questType)
    {
        Difficulty = difficulty;
        QuestType = questType;
    }

    /// <summary>Every identity quests are issued from, in issuing order.</summary>
    public static IReadOnlyList<DailyQuestIdentity> Pool => _pool;

    public DailyQuestDifficulty Difficulty { get; }

    public DailyQuestTypes QuestType { get; }

    /// <summary>The first pool identity of that kind, or null when the pool has none (a stored row of an unknown kind).</summary>
    public static DailyQuestIdentity? FindByQuestType(DailyQuestTypes questType)
    {
        foreach (DailyQuestIdentity identity in _pool)
        {
            if (identity.QuestType == questType)
            {
                return identity;
            }
        }

        return null;
    }

    public override string ToString() => Difficulty + " " + QuestType;
}
