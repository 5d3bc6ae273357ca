using Orvane.General.DB;
using Orvane.Server;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.General.MetaGame.DailyQuest;

public sealed partial class DailyQuestManager
{

    private const string CLAIM_DAY = "INSERT IGNORE INTO DAILY_RESET (KIND, RESET_DAY, RESET_AT) VALUES ('quests', @day, NOW());";

    private readonly object _daySync = new();
    private readonly List<(DailyQuestData Data, long DbId, DailyQuestInfo[] Quests)> _heldInserts = new();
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
            async tx =>
            {
                // The day is claimed in the same transaction: when it is taken, this day's deletion has landed
                // already (its answer was lost), and running it again would delete the quests issued since.
                if (await tx.ExecuteAsync(CLAIM_DAY, ("day", now.Date)) == 0)
                {
                    return false;
                }

                await tx.ExecuteAsync(Queries.DeleteAllIssuedDailyQuests());
                return true;
            },
            () => EndDeletion(now.Date),
            () => EndDeletion(now.Date),
            () => EndDeletion(null));
    }

    /// <summary>
    /// Pays the player's queued quest rewards in hard money: the queue rows are read, deleted and credited in one
    /// transaction, so each reward is paid exactly once however many joins race. <paramref name="onPaid"/> gets the sum
    /// (0 when nothing was queued: no notification is due then). Exactly one callback runs.
    /// </summary>
    public static void PayQueuedRewards(DailyQuestData dailyQuestData, Wallet wallet, Action<int>? onPaid, Action? onFail) =>
        RewardQueue.Pay(wallet, Queries.TakeDailyQuestRewardQueue, dailyQuestData.DbId(), sum =>
        {
            if (sum > 0)
            {
                dailyQuestData.RemovePaid(sum);
            }
            else
            {
                // Nothing was queued: whatever memory counted had been paid already.
                dailyQuestData.ClearUnpaid();
            }

            onPaid?.Invoke(sum);
        }, onFail);

    private void EndDeletion(DateTime? newDay)
    {
        (DailyQuestData, long, DailyQuestInfo[])[] held;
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
            Log.Info($"[DailyQuestManager] Issued quests deleted, quest day now starts {newDay.Value}.");
        }

        foreach ((DailyQuestData data, long dbId, DailyQuestInfo[] quests) in held)
        {
            InsertIssuedQuests(data, dbId, quests);
        }
    }

    /// <summary>
    /// Stores the quests just issued to the player unless quests are stored for the player already (another login of
    /// the account issued them first): then those are kept and replace the ones in memory, so the player holds
    /// the day's quests once whatever logins race. The player's row lock makes the check and the insert one step.
    /// </summary>
    private void InsertIssuedQuests(DailyQuestData dailyQuestData, long dbId, DailyQuestInfo[] quests)
    {
        lock (_daySync)
        {
            if (_deleting)
            {
                _heldInserts.Add((dailyQuestData, dbId, quests));
                return;
            }
        }

        var stored = new List<DailyQuestInfo>();
        _database.RunTransaction(
            async tx =>
            {
                stored.Clear();
                // A plain read after the player's lock: its snapshot starts here, so it sees the quests of any
                // issuing that held the lock before. A locking read would lock the gap after the player's (absent)
                // rows as well, and two new players inserting into that one gap deadlock each other.
                await tx.ReadAsync(Queries.LockPlayerAndSelectDailyQuests(dbId), row =>
                {
                    if (row.FieldCount != Queries.LOCK_ROW_FIELDS && SQLQueriesFacade.ReadStoredQuest(row, dbId) is { } quest)
                    {
                        stored.Add(quest);
                    }
                });
                if (stored.Count > 0)
                {
                    return true;
                }

                if (quests.Length > 0)
                {
                    // Nothing is read back to decide on: the insert carries the commit.
                    await tx.ExecuteAndCommitAsync(Queries.InsertDailyIssuedQuests(dbId, quests));
                }

                return true;
            },
            () =>
            {
                if (stored.Count > 0)
                {
                    dailyQuestData.LoadQuestInfos(stored.ToArray());
                }
            },
            null,
            null);
    }
}
