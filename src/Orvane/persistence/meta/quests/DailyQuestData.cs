using Orvane.General.MetaGame;
using Quenk;

namespace Orvane.Server.ActorData;

/// <summary>A player's daily quests (at most one per kind) and the quest rewards earned and not yet paid.</summary>
public sealed class DailyQuestData
{
    private readonly object _sync = new();
    private readonly Func<DateTime> _now;
    private Dictionary<DailyQuestTypes, DailyQuestInfo> _quests = new();
    private int _unpaidRewardSummary;
    private DateTime _dateOfQuestLoaded;

    /// <summary>Quest data of the player with that database id source, stamped now by <paramref name="now"/>.</summary>
    public DailyQuestData(Func<long> dbId, Func<DateTime>? now = null)
    {
        DbId = dbId;
        _now = now ?? (() => DateTime.Now);
        _dateOfQuestLoaded = _now();
    }

    /// <summary>The owning player's database id (0 before login).</summary>
    public Func<long> DbId { get; }

    /// <summary>The quests by kind: a snapshot that a later load replaces whole, so readers never see it half-built.</summary>
    public IReadOnlyDictionary<DailyQuestTypes, DailyQuestInfo> Quests
    {
        get
        {
            lock (_sync)
            {
                return _quests;
            }
        }
    }

    public int UnpaidRewardSummary => Volatile.Read(ref _unpaidRewardSummary);

    public bool IsHaveUnpaidReward => UnpaidRewardSummary > 0;

    /// <summary>When the current quests were loaded (local time).</summary>
    public DateTime DateOfQuestLoaded
    {
        get
        {
            lock (_sync)
            {
                return _dateOfQuestLoaded;
            }
        }
    }

    public void AddUnpaidReward(int value) => Interlocked.Add(ref _unpaidRewardSummary, value);

    /// <summary>Takes <paramref name="value"/> off the unpaid sum (it was paid); never below 0.</summary>
    public void RemovePaid(int value)
    {
        int seen;
        do
        {
            seen = Volatile.Read(ref _unpaidRewardSummary);
        }
        while (Interlocked.CompareExchange(ref _unpaidRewardSummary, Math.Max(0, seen - value), seen) != seen);
    }

    public void ClearUnpaid() => Interlocked.Exchange(ref _unpaidRewardSummary, 0);

    /// <summary>Replaces the quests with these, in order; a second quest of one kind is skipped with a warning.</summary>
    public void LoadQuestInfos(DailyQuestInfo[] newDailyQuestInfos)
    {
        var quests = new Dictionary<DailyQuestTypes, DailyQuestInfo>();
        foreach (DailyQuestInfo info in newDailyQuestInfos)
        {
            if (!quests.TryAdd(info.Identity.QuestType, info))
            {
                Log.Warning(Log.Format("Trying add quest that already exist! Id = {0}", DbId()));
            }
        }

        lock (_sync)
        {
            _quests = quests;
            _dateOfQuestLoaded = _now();
        }
    }

    public bool IsContainQuest(DailyQuestTypes questType) => Quests.ContainsKey(questType);

    public DailyQuestInfo? GetInfo(DailyQuestTypes questType) => Quests.TryGetValue(questType, out DailyQuestInfo? info) ? info : null;
}
