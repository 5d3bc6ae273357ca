using Orvane.General.DB;
using Orvane.Server;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.General.MetaGame.DailyQuest;

public sealed partial class DailyQuestManager
{
    private const string DELETE_ALL_ISSUED = "SET SQL_SAFE_UPDATES = 0; DELETE FROM DAILY_ISSUED_QUESTS; SET SQL_SAFE_UPDATES = 1;";
    private const string INSERT_ISSUED =
        "INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE, REWARD_ID) VALUES (@id, @type, @progress, @target, @reward, 0);";
    private const string SUM_REWARD_QUEUE = "SELECT COALESCE(SUM(VALUE), 0) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id FOR UPDATE;";
    private const string DELETE_REWARD_QUEUE = "DELETE FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;";

    private readonly object _daySync = new();
    private readonly List<(long DbId, DailyQuestInfo[] Quests)> _heldInserts = new();
    private DateTime _startDateTime;
    private bool _deleting;

    /// <summary>Start of the current quest day (local time): the midnight that began it.</summary>
    public DateTime StartDateTime
    {
        get
        {
            lock (_daySync)
            {
                return _startDateTime;
            }
        }
    }

    /// <summary>
    /// The day check: once a whole day has passed since the quest day began, every issued quest is deleted and the
    /// new quest day starts at the midnight just passed, so the deletion keeps to midnight instead of drifting later
    /// each day. A check while the deletion is still running does nothing; quests issued meanwhile are stored after it.
    /// </summary>
    public void Check()
    {
        DateTime now = _clock.Now;
        lock (_daySync)
        {
            if (_deleting || (now - _startDateTime).Days < 1)
            {
                return;
            }

            _deleting = true;
        }

        _database.RunTransaction(
            tx =>
            {
                tx.Execute(DELETE_ALL_ISSUED);
                return true;
            },
            () => EndDeletion(now.Date),
            () => EndDeletion(null),
            () => EndDeletion(null));
    }

    /// <summary>
    /// Pays the player's queued quest rewards in hard money: the queue rows are read, deleted and credited in one
    /// transaction, so each reward is paid exactly once however many joins race. <paramref name="onPaid"/> gets the sum
    /// (only when it is above 0).
    /// </summary>
    public static void PayQueuedRewards(DailyQuestData dailyQuestData, Wallet wallet, Action<int>? onPaid, Action? onFail)
    {
        long dbId = dailyQuestData.DbId();
        // -1 until the queue was read: a failure before that must not count as an empty queue.
        long sum = -1;
        wallet.Apply(
            Array.Empty<(MoneyType, int)>(),
            (tx, credits) =>
            {
                sum = tx.ReadLong(SUM_REWARD_QUEUE, ("id", dbId));
                if (sum <= 0)
                {
                    return false;
                }

                tx.Execute(DELETE_REWARD_QUEUE, ("id", dbId));
                credits.Add(MoneyType.Hard, sum);
                return true;
            },
            () =>
            {
                dailyQuestData.RemovePaid((int)Math.Min(sum, int.MaxValue));
                onPaid?.Invoke((int)Math.Min(sum, int.MaxValue));
            },
            () =>
            {
                if (sum == 0)
                {
                    // Nothing was queued: whatever memory counted had been paid already.
                    dailyQuestData.ClearUnpaid();
                    return;
                }

                onFail?.Invoke();
            });
    }

    private void EndDeletion(DateTime? newDay)
    {
        (long, DailyQuestInfo[])[] held;
        lock (_daySync)
        {
            if (newDay.HasValue)
            {
                _startDateTime = newDay.Value;
            }

            _deleting = false;
            held = _heldInserts.ToArray();
            _heldInserts.Clear();
        }

        if (newDay.HasValue)
        {
            Log.Info(Log.Format("[DailyQuestManager] Issued quests deleted, quest day now starts {0}.", newDay.Value));
        }

        foreach ((long dbId, DailyQuestInfo[] quests) in held)
        {
            InsertIssuedQuests(dbId, quests);
        }
    }

    private void InsertIssuedQuests(long dbId, DailyQuestInfo[] quests)
    {
        lock (_daySync)
        {
            if (_deleting)
            {
                _heldInserts.Add((dbId, quests));
                return;
            }
        }

        _database.RunTransaction(
            tx =>
            {
                foreach (DailyQuestInfo quest in quests)
                {
                    tx.Execute(INSERT_ISSUED, ("id", dbId), ("type", (byte)quest.Identity.QuestType), ("progress", quest.CurrentProgress),
                        ("target", quest.TargetProgress), ("reward", quest.RewardValue));
                }

                return true;
            },
            null,
            null,
            null);
    }
}
