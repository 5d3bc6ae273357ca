using System.Text;
using Orvane.General.MetaGame;
using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The statement that stores a player's quest progress.</summary>
public static partial class Queries
{
    /// <summary>
    /// The progress of each of the player's quests in one statement, which lands whole by itself (one row per quest,
    /// each told its own value).
    /// </summary>
    public static SqlQuery UpdateDailyIssuedQuests(long id, IReadOnlyList<DailyQuestInfo> quests)
    {
        ArgumentNullException.ThrowIfNull(quests);
        var parameters = new SqlParam[1 + 2 * quests.Count];
        parameters[0] = Id(id);
        for (int i = 0; i < quests.Count; i++)
        {
            parameters[1 + 2 * i] = new SqlParam(QUEST_TYPE_NAMES[i], (byte)quests[i].Identity.QuestType);
            parameters[2 + 2 * i] = new SqlParam(QUEST_PROGRESS_NAMES[i], quests[i].CurrentProgress);
        }

        return new SqlQuery(nameof(UpdateDailyIssuedQuests), UpdateQuestsText(quests.Count), parameters);
    }

    // The texts by number of quests (a player holds three): the statement names every quest's type and progress.
    private static readonly NumberedNames QUEST_TYPE_NAMES = new("@T", 8);
    private static readonly NumberedNames QUEST_PROGRESS_NAMES = new("@P", 8);
    private static readonly string?[] _updateQuestsTexts = new string?[8];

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
            text.Append(" WHEN ").Append(QUEST_TYPE_NAMES[i]).Append(" THEN ").Append(QUEST_PROGRESS_NAMES[i]);
        }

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
