/*
 * Builds the two commands that write a player's daily quests: a multi-row INSERT when they are
 * issued and a single UPDATE that gives each quest type its own progress. Each public method fills
 * a parameter array from the quest list and pairs it with a text that depends only on the number
 * of quests. Both halves take their parameter names from the same numbered name lists by the
 * quest's index, so a change to the names or their use must be made in both. Finished texts are
 * kept in static arrays shared by all callers.
 */
using System.Text;
using Orvane.General.MetaGame;
using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The statements that store a player's issued quests and their progress.</summary>
public static partial class Queries
{
    /// <summary>
    /// The progress of each of the player's quests in one statement, which lands whole by itself (one row per quest,
    /// each told its own value).
    /// </summary>
    public static SqlQuery UpdateDailyIssuedQuests(long id, IReadOnlyList<DailyQuestInfo> quests)
    {
        ArgumentNullException.ThrowIfNull(quests);
        // One slot for the player id, then a type and progress pair per quest: two quests need 5
        // slots, with the second pair at 3 and 4.
        var parameters = new SqlParam[1 + 2 * quests.Count];
        parameters[0] = Id(id);
        for (int i = 0; i < quests.Count; i++)
        {
            parameters[1 + 2 * i] = new SqlParam(QUEST_TYPE_NAMES[i], SmallValue.Of((byte)quests[i].Identity.QuestType));
            parameters[2 + 2 * i] = new SqlParam(QUEST_PROGRESS_NAMES[i], SmallValue.Of(quests[i].CurrentProgress));
        }

        return new SqlQuery(nameof(UpdateDailyIssuedQuests), UpdateQuestsText(quests.Count), parameters);
    }

    /// <summary>
    /// The player's issued quests as one statement, which lands whole by itself: one round trip for the day's quests
    /// instead of one per quest.
    /// </summary>
    public static SqlQuery InsertDailyIssuedQuests(long id, IReadOnlyList<DailyQuestInfo> quests)
    {
        ArgumentNullException.ThrowIfNull(quests);
        // With no quests the text would end right after VALUES, which is not valid SQL, so an
        // empty list is refused here.
        ArgumentOutOfRangeException.ThrowIfZero(quests.Count);
        // Four slots per quest after the id: for two quests the length is 9 and the second quest
        // fills 5 to 8.
        var parameters = new SqlParam[1 + 4 * quests.Count];
        parameters[0] = Id(id);
        for (int i = 0; i < quests.Count; i++)
        {
            DailyQuestInfo quest = quests[i];
            parameters[1 + 4 * i] = new SqlParam(QUEST_TYPE_NAMES[i], SmallValue.Of((byte)quest.Identity.QuestType));
            parameters[2 + 4 * i] = new SqlParam(QUEST_PROGRESS_NAMES[i], SmallValue.Of(quest.CurrentProgress));
            parameters[3 + 4 * i] = new SqlParam(QUEST_TARGET_NAMES[i], SmallValue.Of(quest.TargetProgress));
            parameters[4 + 4 * i] = new SqlParam(QUEST_REWARD_NAMES[i], SmallValue.Of(quest.RewardValue));
        }

        return new SqlQuery(nameof(InsertDailyIssuedQuests), InsertQuestsText(quests.Count), parameters);
    }

    // The texts by number of quests (a player holds three): a statement names every quest's values.
    private static readonly NumberedNames QUEST_TYPE_NAMES = new("@T", 8);
    private static readonly NumberedNames QUEST_PROGRESS_NAMES = new("@P", 8);
    private static readonly NumberedNames QUEST_TARGET_NAMES = new("@G", 8);
    private static readonly NumberedNames QUEST_REWARD_NAMES = new("@R", 8);
    /// <summary>
    /// Indexed by the quest count itself, so counts 0 to 7 can be kept; from 8 on the text is built
    /// on each call.
    /// </summary>
    private static readonly string?[] _updateQuestsTexts = new string?[8];
    private static readonly string?[] _insertQuestsTexts = new string?[8];

    private static string InsertQuestsText(int count)
    {
        // No lock is taken: threads that miss together each build an equal text, and the last one
        // stored stays.
        if (count < _insertQuestsTexts.Length && _insertQuestsTexts[count] is string kept)
        {
            return kept;
        }

        var text = new StringBuilder("INSERT INTO ").Append(DAILY_ISSUED_QUESTS).Append(" (").Append(QUEST_COLUMNS).Append(") VALUES ");
        for (int i = 0; i < count; i++)
        {
            // The values follow the order of QUEST_COLUMNS, whose last column, REWARD_ID, gets the
            // literal 0. The id parameter is bound once and named in every row.
            text.Append(i == 0 ? "(" : ", (").Append(P_ID).Append(", ").Append(QUEST_TYPE_NAMES[i]).Append(", ").Append(QUEST_PROGRESS_NAMES[i])
                .Append(", ").Append(QUEST_TARGET_NAMES[i]).Append(", ").Append(QUEST_REWARD_NAMES[i]).Append(", 0)");
        }

        string built = text.Append(';').ToString();
        if (count < _insertQuestsTexts.Length)
        {
            _insertQuestsTexts[count] = built;
        }

        return built;
    }

    private static string UpdateQuestsText(int count)
    {
        if (count < _updateQuestsTexts.Length && _updateQuestsTexts[count] is string kept)
        {
            return kept;
        }

        var text = new StringBuilder("UPDATE ").Append(DAILY_ISSUED_QUESTS).Append(" SET ").Append(Names.DailyIssuedQuests.PROGRESS_VALUE)
            .Append(" = CASE ").Append(Names.DailyIssuedQuests.QUEST_TYPE);
        for (int i = 0; i < count; i++)
        {
            // If two quests share a type, CASE takes the first matching WHEN, so the earlier
            // quest's progress is written.
            text.Append(" WHEN ").Append(QUEST_TYPE_NAMES[i]).Append(" THEN ").Append(QUEST_PROGRESS_NAMES[i]);
        }

        // The IN list limits the update to the listed types; without it, the player's other quest
        // rows would also be matched and rewritten with their own value through ELSE.
        text.Append(" ELSE ").Append(Names.DailyIssuedQuests.PROGRESS_VALUE).Append(" END").Append(FOR_PLAYER).Append(" AND ")
            .Append(Names.DailyIssuedQuests.QUEST_TYPE).Append(" IN (");
        for (int i = 0; i < count; i++)
        {
            text.Append(i == 0 ? string.Empty : ", ").Append(QUEST_TYPE_NAMES[i]);
        }

        string built = text.Append(");").ToString();
        if (count < _updateQuestsTexts.Length)
        {
            _updateQuestsTexts[count] = built;
        }

        return built;
    }
}
