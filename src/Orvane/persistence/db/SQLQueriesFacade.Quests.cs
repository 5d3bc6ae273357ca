using System.Data;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;

namespace Orvane.General.DB;

/// <summary>Issued daily quest operations.</summary>
public sealed partial class SQLQueriesFacade
{
    /// <summary>
    /// The player's stored quests in row order, each rebuilt on the pool identity of its kind. A row of a kind
    /// the pool does not hold is skipped with a warning rather than failing the player's whole login.
    /// </summary>
    public void SelectDailyQuests(long id, Action<DailyQuestInfo[]>? onSucces, Action? onFail)
    {
        var quests = new List<DailyQuestInfo>();
        Helper.Select(
            Queries.SelectDailyQuests(id),
            reader =>
            {
                if (ReadStoredQuest(reader, id) is { } quest)
                {
                    quests.Add(quest);
                }
            },
            () => onSucces?.Invoke(quests.ToArray()),
            onFail);
    }

    /// <summary>A stored quest row rebuilt on the pool identity of its kind; null (with a warning) for a kind the pool lacks.</summary>
    public static DailyQuestInfo? ReadStoredQuest(IDataRecord row, long id)
    {
        // Read as a 32-bit value, which the client library hands over unboxed.
        var type = (DailyQuestTypes)(row.GetInt32(0) & 0xFF);
        DailyQuestIdentity? identity = DailyQuestIdentity.FindByQuestType(type);
        if (identity == null)
        {
            Warn("Stored quest of unknown type " + (byte)type + " for player " + id + " skipped");
            return null;
        }

        return new DailyQuestInfo(identity, row.GetInt32(1), row.GetInt32(2), row.GetInt32(3));
    }

    /// <summary>Stores the player's issued quests (at least one), all in one statement.</summary>
    public void InsertDailyIssuedQuest(long id, IEnumerable<DailyQuestInfo> quests, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.InsertDailyIssuedQuests(id, quests.ToArray()), onSucces, onFail);

    /// <summary>Writes the progress of each of the player's quests, all in one statement.</summary>
    public void UpdateDailyIssuedQuest(long id, IEnumerable<DailyQuestInfo> quests, Action? onComplete, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdateDailyIssuedQuests(id, quests.ToArray()), onComplete, onFail);

    /// <summary>Deletes every player's issued quests (the day change).</summary>
    public void DeleteAllIssuedQuests(Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.DeleteAllIssuedDailyQuests(), onSucces, onFail);
}
