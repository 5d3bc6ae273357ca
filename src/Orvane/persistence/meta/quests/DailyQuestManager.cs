using Orvane.General.DB;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.General.MetaGame.DailyQuest;

/// <summary>
/// Issues every player three daily quests of different kinds and, once a day, deletes every issued quest so that
/// new ones are issued. The day check runs on a timer (<see cref="Start"/>) or by hand (<see cref="Check"/>).
/// </summary>
public sealed partial class DailyQuestManager
{
    public const int COUNT_OF_QUESTS = 3;
    public const int CHECK_DELAY_MS = 30000;
    public const int BASE_REWARD = 10;
    public const int EASY_QUEST_FOR_FIRST_SESSION = 5;

    /// <summary>Every quest a player can be given, in draw order.</summary>
    public static IReadOnlyList<DailyQuestIdentity> DailyQuestIdentitysInArray => DailyQuestIdentity.Pool;

    private readonly IMetaDatabase _database;
    private readonly DayClock _clock;
    private readonly Quenk.Random _random;
    private readonly ActionTimer _actionTimer;

    public DailyQuestManager(IMetaDatabase database, DayClock? clock = null, Quenk.Random? random = null)
    {
        _database = database;
        _clock = clock ?? DayClock.Default;
        _random = random ?? Quenk.Random.Instance;
        _startDateTime = _clock.Now.Date;
        _actionTimer = new ActionTimer(CHECK_DELAY_MS, Check);
    }

    /// <summary>The pool identity of that kind; a kind the pool lacks throws.</summary>
    public static DailyQuestIdentity GetByQuestType(DailyQuestTypes type)
    {
        return DailyQuestIdentity.FindByQuestType(type) ??
            throw new ArgumentOutOfRangeException(nameof(type), type, "No daily quest of that type.");
    }

    /// <summary>The pool entries of that difficulty, in pool order.</summary>
    public static List<DailyQuestIdentity> GetDailyQuestIdentitysInArray(DailyQuestDifficulty difficulty)
    {
        var list = new List<DailyQuestIdentity>();
        foreach (DailyQuestIdentity identity in DailyQuestIdentitysInArray)
        {
            if (identity.Difficulty == difficulty)
            {
                list.Add(identity);
            }
        }

        return list;
    }

    /// <summary>Reward per unit of target: 3 for hard quests, 1 for easy ones (times <see cref="BASE_REWARD"/>).</summary>
    public static int GetQuestDifficultyCF(DailyQuestDifficulty difficulty) => difficulty == DailyQuestDifficulty.Hard ? 3 : 1;

    /// <summary>The hard money a quest of that difficulty and target pays.</summary>
    public static int GetReward(DailyQuestDifficulty difficulty, int target) => target * BASE_REWARD * GetQuestDifficultyCF(difficulty);

    /// <summary>A target count for a player whose best character has that level.</summary>
    public int GetXCFForReward(int maxCharacterLevel)
    {
        if (maxCharacterLevel > 30)
        {
            return maxCharacterLevel / 2;
        }

        return maxCharacterLevel > 10 ? _random.NextRange(3, 6) : _random.NextRange(1, 4);
    }

    /// <summary>
    /// Gives the player three new quests: easy ones only in the first sessions, otherwise one hard and two easy;
    /// they replace the quests in memory and are stored. Should quests of the player be stored already (another login of
    /// the account issued them meanwhile), those stay and replace the new ones in memory instead.
    /// </summary>
    public void FillQuestInfos(DailyQuestData dailyQuestData, int sessionNumber, int maxCharacterLevel)
    {
        var drawn = new List<DailyQuestIdentity>(COUNT_OF_QUESTS);
        List<DailyQuestIdentity> easy = GetDailyQuestIdentitysInArray(DailyQuestDifficulty.Easy);
        if (sessionNumber > EASY_QUEST_FOR_FIRST_SESSION)
        {
            List<DailyQuestIdentity> hard = GetDailyQuestIdentitysInArray(DailyQuestDifficulty.Hard);
            drawn.Add(hard[_random.NextRange(0, hard.Count)]);
        }

        while (drawn.Count < COUNT_OF_QUESTS && easy.Count > 0)
        {
            int index = _random.NextRange(0, easy.Count);
            drawn.Add(easy[index]);
            easy.RemoveAt(index);
        }

        var quests = new DailyQuestInfo[drawn.Count];
        for (int i = 0; i < quests.Length; i++)
        {
            int target = GetXCFForReward(maxCharacterLevel);
            quests[i] = new DailyQuestInfo(drawn[i], 0, target, GetReward(drawn[i].Difficulty, target));
        }

        dailyQuestData.LoadQuestInfos(quests);
        InsertIssuedQuests(dailyQuestData, dailyQuestData.DbId(), quests);
    }

    /// <summary>Milliseconds to the next announced deletion: one second past the midnight after the quest day began.</summary>
    public int GetTimeToResetInMS() => _clock.MillisecondsUntil(DayClock.NextReset(StartDateTime));

    /// <summary>Starts the periodic day check (at once, then every <see cref="CHECK_DELAY_MS"/>).</summary>
    public void Start() => _actionTimer.Start();

    public void Stop() => _actionTimer.Stop();
}
