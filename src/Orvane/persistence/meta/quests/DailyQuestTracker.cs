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
        _database.RunTransaction(
            async tx =>
            {
                await tx.ExecuteAsync(Queries.InsertDailyQuestRewardQueue(dbId, reward));
                return true;
            },
            () => _data.AddUnpaidReward(reward),
            quest.ReopenAfterFailedReward,
            quest.ReopenAfterFailedReward);
    }

    /// <summary>Stores the progress of every quest the player holds.</summary>
    public void SaveState()
    {
        long dbId = _data.DbId();
        DailyQuestInfo[] quests = _data.Quests.Values.ToArray();
        _database.RunTransaction(
            async tx =>
            {
                foreach (DailyQuestInfo quest in quests)
                {
                    await tx.ExecuteAsync(Queries.UpdateDailyIssuedQuest(dbId, quest));
                }

                return true;
            },
            () =>
            {
                Log.Info(Log.Format("[DailyQuestTracker] State saved for {0} {1}.", _userName(), dbId));
                _isUnsaved = false;
            },
            null,
            null);
    }
}
