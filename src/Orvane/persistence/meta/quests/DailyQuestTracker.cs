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

    // The mark, then the reward queued when the mark was set now or the quest has no stored row, then whether it was:
    // one command. The insert reads the mark's ROW_COUNT() (the rows it matched) before its own replaces it.
    private const string MARK_AND_QUEUE_REWARD =
        "UPDATE " + Names.DAILY_ISSUED_QUESTS + " SET " + Names.DailyIssuedQuests.REWARD_QUEUED + " = TRUE" + STORED_QUEST + " AND "
        + Names.DailyIssuedQuests.REWARD_QUEUED + " = FALSE LIMIT 1; INSERT INTO " + Names.DAILY_QUEST_REWARD_QUEUE + " (" + Names.RewardQueue.ID
        + ", " + Names.RewardQueue.VALUE + ") SELECT @id, @reward FROM DUAL WHERE ROW_COUNT() = 1 OR NOT EXISTS (SELECT 1 FROM "
        + Names.DAILY_ISSUED_QUESTS + STORED_QUEST + "); SELECT ROW_COUNT();";

    private readonly DailyQuestData _data;
    private readonly Func<string?> _userName;
    private readonly IMetaDatabase _database;

    // Progress counted (a change of any quest's progress adds one) and the count the stored state holds: a save runs
    // only when they differ, and a save that lands sets what it read, so a change counted while it was on its way
    // stays unsaved.
    private int _changes;
    private int _saved;

    private readonly object _saveSync = new();
    private bool _saving;
    private bool _saveAgain;

    public DailyQuestTracker(DailyQuestData data, Func<string?> userName, IMetaDatabase database)
    {
        _data = data;
        _userName = userName;
        _database = database;
    }

    /// <summary>Progress was counted since the last stored state.</summary>
    public bool IsUnsaved => Volatile.Read(ref _changes) != Volatile.Read(ref _saved);

    public void Update(DailyQuestTypes type) => Update(type, 1);

    public void Update(DailyQuestTypes type, int n)
    {
        DailyQuestInfo? quest = _data.GetInfo(type);
        if (quest == null || n <= 0 || !quest.TryAddProgress(n, out bool completedNow))
        {
            return;
        }

        Interlocked.Increment(ref _changes);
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
                long queued = 0;
                await tx.ReadAsync(MARK_AND_QUEUE_REWARD, row => queued = row.GetInt64(0), stored);
                return queued == 1;
            },
            () => _data.AddUnpaidReward(reward),
            null,
            () =>
            {
                // The completion taken back is progress too: a save may have stored the completed progress already.
                quest.ReopenAfterFailedReward();
                Interlocked.Increment(ref _changes);
            });
    }

    /// <summary>
    /// Stores the progress of every quest the player holds, unless nothing was counted since the last stored state
    /// (the quests as loaded or issued are stored already): a lobby entry after a round that counted nothing writes
    /// nothing. One save is on its way at a time, so an older one never lands after a newer one; a save asked for
    /// meanwhile runs when it answers.
    /// </summary>
    public void SaveState()
    {
        lock (_saveSync)
        {
            if (_saving)
            {
                _saveAgain = true;
                return;
            }

            _saving = true;
        }

        SaveNow();
    }

    private void SaveNow()
    {
        int changes = Volatile.Read(ref _changes);
        DailyQuestInfo[] quests = _data.Quests.Values.ToArray();
        if (changes == Volatile.Read(ref _saved) || quests.Length == 0)
        {
            Answered(changes);
            return;
        }

        long dbId = _data.DbId();
        _database.RunStatement(
            Queries.UpdateDailyIssuedQuests(dbId, quests),
            _ =>
            {
                Log.Info($"[DailyQuestTracker] State saved for {_userName()} {dbId}.");
                Answered(changes);
            },
            () => Answered(null));
    }

    // The save's answer: the count it stored (none when it failed, and the progress stays unsaved for the next one).
    private void Answered(int? stored)
    {
        if (stored is int changes)
        {
            Volatile.Write(ref _saved, changes);
        }

        lock (_saveSync)
        {
            if (!_saveAgain)
            {
                _saving = false;
                return;
            }

            _saveAgain = false;
        }

        SaveNow();
    }
}
