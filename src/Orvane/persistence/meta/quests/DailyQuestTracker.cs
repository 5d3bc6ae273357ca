using Orvane.General.DB;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.General.MetaGame.DailyQuest;

/// <summary>
/// Counts one player's quest events (from room fibers and the lobby alike). A quest that reaches its target queues
/// its reward once: exactly one of any racing updates completes it, and a completion whose reward could not be
/// queued is taken back, so the next event queues it.
/// </summary>
public sealed class DailyQuestTracker : ITracker<DailyQuestTypes>
{
    // The stored row of this very quest (an older quest of the kind, not yet deleted, has another target or reward).
    private const string STORED_QUEST =
        " WHERE " + Names.ID + " = @id AND " + Names.DailyIssuedQuests.QUEST_TYPE + " = @type AND " + Names.DailyIssuedQuests.TARGET_VALUE
        + " = @target AND " + Names.DailyIssuedQuests.REWARD_VALUE + " = @reward";

    private const string MARK_REWARD_QUEUED =
        "UPDATE " + Names.DAILY_ISSUED_QUESTS + " SET " + Names.DailyIssuedQuests.REWARD_QUEUED + " = TRUE" + STORED_QUEST + " AND "
        + Names.DailyIssuedQuests.REWARD_QUEUED + " = FALSE LIMIT 1;";

    private const string COUNT_STORED_QUEST = "SELECT COUNT(*) FROM " + Names.DAILY_ISSUED_QUESTS + STORED_QUEST + ";";

    private readonly DailyQuestData _data;
    private readonly Func<string?> _userName;
    private readonly IMetaDatabase _database;
    private volatile bool _isUnsaved;

    public DailyQuestTracker(DailyQuestData data, Func<string?> userName, IMetaDatabase database)
    {
        _data = data;
        _userName = userName;
        _database = database;
    }

    /// <summary>Progress was counted since the last stored state.</summary>
    public bool IsUnsaved => _isUnsaved;

    public void Update(DailyQuestTypes type) => Update(type, 1);

    public void Update(DailyQuestTypes type, int n)
    {
        DailyQuestInfo? quest = _data.GetInfo(type);
        if (quest == null || n <= 0 || !quest.TryAddProgress(n, out bool completedNow))
        {
            return;
        }

        _isUnsaved = true;
        if (!completedNow)
        {
            return;
        }

        long dbId = _data.DbId();
        int reward = quest.RewardValue;
        byte questType = (byte)type;
        _database.RunTransaction(
            async tx =>
            {
                // The stored quest is marked in the same transaction: completing it again (after a lost answer, or in
                // a later session that loaded progress saved before the completion) finds the mark and queues nothing
                // more; the queued reward is already in the table that payment and login read. A quest without a
                // stored row queues without a mark.
                (string, object?)[] stored = { ("id", dbId), ("type", questType), ("target", quest.TargetProgress), ("reward", reward) };
                if (await tx.ExecuteAsync(MARK_REWARD_QUEUED, stored) == 0 && await tx.ReadLongAsync(COUNT_STORED_QUEST, stored) > 0)
                {
                    return false;
                }

                await tx.ExecuteAsync(Queries.InsertDailyQuestRewardQueue(dbId, reward));
                return true;
            },
            () => _data.AddUnpaidReward(reward),
            null,
            quest.ReopenAfterFailedReward);
    }

    /// <summary>Stores the progress of every quest the player holds.</summary>
    public void SaveState()
    {
        long dbId = _data.DbId();
        DailyQuestInfo[] quests = _data.Quests.Values.ToArray();
        if (quests.Length == 0)
        {
            _isUnsaved = false;
            return;
        }

        _database.RunStatement(
            Queries.UpdateDailyIssuedQuests(dbId, quests),
            _ =>
            {
                Log.Info($"[DailyQuestTracker] State saved for {_userName()} {dbId}.");
                _isUnsaved = false;
            },
            null);
    }
}
