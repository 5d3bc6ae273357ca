/*
 * Checks how daily quests are issued, counted, rewarded, saved and deleted at midnight, against
 * the database of the shared MetaDb fixture. A DailyQuestManager fills a DailyQuestData and stores
 * its quests, and a DailyQuestTracker then counts progress on that data, queues rewards and saves.
 * Much of the database work finishes after the call that starts it, so the tests poll for its
 * effect or count the answers of a LosingDatabase before they assert. Tests share the tables but
 * use new players, and their queries filter by player ID. Midnight is reached by moving a
 * ManualClock and calling Check by hand.
 */
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Server.ActorData;
using Quenk;

namespace Orvane.Tests.Meta.Db;

public class DailyQuestTests : IClassFixture<MetaDb>
{
    /// <summary>
    /// The theory expects exactly one quest of these types once the session number is above 5, and
    /// none up to 5.
    /// </summary>
    private static readonly DailyQuestTypes[] HARD_TYPES = { DailyQuestTypes.GoalXTimes, DailyQuestTypes.WinXGames };
    private readonly MetaDb _db;

    public DailyQuestTests(MetaDb db)
    {
        _db = db;
    }

    /// <summary>
    /// Session numbers 5 and 6 sit on either side of the limit at which a hard quest appears.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(5, 10)]
    [InlineData(6, 31)]
    [InlineData(40, 80)]
    public void Three_quests_of_distinct_kinds_are_issued_and_stored(int sessionNumber, int maxLevel)
    {
        // Several seeds vary the random choice, and each gets its own player, so the stored rows
        // of one round never count in the next.
        for (int seed = 0; seed < 8; seed++)
        {
            var manager = new DailyQuestManager(_db.Database, random: new Quenk.Random(seed));
            long id = _db.NewPlayer(0, 0);
            var data = new DailyQuestData(() => id);

            manager.FillQuestInfos(data, sessionNumber, maxLevel);

            DailyQuestInfo[] quests = data.Quests.Values.ToArray();
            Assert.Equal(3, quests.Select(q => q.Identity.QuestType).Distinct().Count());
            int hard = quests.Count(q => HARD_TYPES.Contains(q.Identity.QuestType));
            Assert.Equal(sessionNumber > 5 ? 1 : 0, hard);
            Assert.All(quests, q => Assert.Equal(DailyQuestManager.GetReward(q.Identity.Difficulty, q.TargetProgress), q.RewardValue));
            Assert.All(quests, q => Assert.Equal(0, q.CurrentProgress));
            // FillQuestInfos fills the data at once but the rows arrive later, so the sum below
            // may only be read once all three are there.
            Assert.True(SpinWait.SpinUntil(() => StoredQuests(id) == 3, TimeSpan.FromSeconds(10)), "the quests were not stored");
            Assert.Equal(quests.Sum(q => q.RewardValue), _db.ReadLong("SELECT SUM(REWARD_VALUE) FROM DAILY_ISSUED_QUESTS WHERE ID = @id;", ("id", id)));
        }
    }

    [Fact]
    public void Racing_progress_completes_a_quest_once_and_queues_its_reward_once()
    {
        long id = _db.NewPlayer(0, 0);
        var data = new DailyQuestData(() => id);
        // The quest starts at progress 0 with target 4 and reward 40.
        data.LoadQuestInfos(new[] { new DailyQuestInfo(DailyQuestManager.GetByQuestType(DailyQuestTypes.PlayXGames), 0, 4, 40) });
        var tracker = new DailyQuestTracker(data, () => "player", _db.Database);

        // Of 200 racing updates only four may count: the fourth completes the quest, and the rest
        // must neither push progress past 4 nor queue another reward.
        Parallel.For(0, 200, _ => tracker.Update(DailyQuestTypes.PlayXGames));
        // The player has no quest of this type, so the update must be ignored and must not create
        // one.
        tracker.Update(DailyQuestTypes.WinXGames);

        // Waiting for the unpaid sum ensures that the reward has been queued before the rows are
        // counted.
        Assert.True(SpinWait.SpinUntil(() => data.UnpaidRewardSummary == 40, TimeSpan.FromSeconds(10)));
        Assert.Equal(4, data.GetInfo(DailyQuestTypes.PlayXGames)!.CurrentProgress);
        Assert.Equal((1, 40), (QueueRows(id), _db.ReadLong("SELECT SUM(VALUE) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", id))));
        Assert.Null(data.GetInfo(DailyQuestTypes.WinXGames));
    }

    [Fact]
    public void A_reward_that_could_not_be_queued_is_queued_by_the_next_event_instead_of_being_lost()
    {
        long id = _db.NewPlayer(0, 0);
        var data = new DailyQuestData(() => id);
        data.LoadQuestInfos(new[] { new DailyQuestInfo(DailyQuestManager.GetByQuestType(DailyQuestTypes.GoalXTimes), 0, 2, 60) });
        // Nothing is expected to answer on this port, so the attempt to queue the reward fails,
        // within the short connection timeout.
        var away = new Orvane.General.DB.MetaDatabase(() => "Server=127.0.0.1;Port=1;User ID=x;Password=y;Connection Timeout=2;");
        DailyQuestInfo quest = data.GetInfo(DailyQuestTypes.GoalXTimes)!;

        using (LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            var offline = new DailyQuestTracker(data, () => "player", away);
            // One update of 2 meets the target of 2, so the completion and its failing transaction
            // start here.
            offline.Update(DailyQuestTypes.GoalXTimes, 2);
            Assert.True(SpinWait.SpinUntil(() => !quest.IsCompleted, TimeSpan.FromSeconds(10)), "the completion was not taken back");
        }

        // The failure took progress back from 2 to 1. This single step reaches 2 again and
        // completes the quest a second time, now with a database that works, so one row of 60 is
        // queued.
        new DailyQuestTracker(data, () => "player", _db.Database).Update(DailyQuestTypes.GoalXTimes);

        Assert.True(SpinWait.SpinUntil(() => data.UnpaidRewardSummary == 60, TimeSpan.FromSeconds(10)));
        Assert.Equal((2, 1), (quest.CurrentProgress, QueueRows(id)));
    }

    [Fact]
    public void A_quest_completed_again_in_a_later_session_before_its_progress_was_saved_queues_no_second_reward()
    {
        long id = _db.NewPlayer(0, 0);
        _db.Execute("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE, REWARD_ID) VALUES (@id, @t, 0, 1, 10, 0);",
            ("id", id), ("t", (byte)DailyQuestTypes.PlayXGames));

        // Each session loads the stored progress (0: the first one left before saving) and plays one game.
        for (int session = 1; session <= 2; session++)
        {
            // New data and a new tracker in each round share no memory with the round before. Both
            // start from progress 0 and reach the target of 1, so the second completion can be
            // recognised only through the database.
            var data = new DailyQuestData(() => id);
            data.LoadQuestInfos(new[] { new DailyQuestInfo(DailyQuestManager.GetByQuestType(DailyQuestTypes.PlayXGames), 0, 1, 10) });
            var database = new LosingDatabase(_db.Database);
            new DailyQuestTracker(data, () => "player", database).Update(DailyQuestTypes.PlayXGames);
            // The second completion leaves no new row to wait for, so its answer is awaited
            // instead. Counting the rows earlier could pass before the second transaction had run.
            Assert.True(SpinWait.SpinUntil(() => database.Answers == 1, TimeSpan.FromSeconds(10)), "the completion was not answered");
        }

        Assert.Equal(1, QueueRows(id));
    }

    [Fact]
    public void Saving_stores_each_quests_progress_and_says_so()
    {
        var manager = new DailyQuestManager(_db.Database, random: new Quenk.Random(3));
        long id = _db.NewPlayer(0, 0);
        var data = new DailyQuestData(() => id);
        manager.FillQuestInfos(data, 10, 50);
        // The save below is checked against these rows, so they must be stored first.
        Assert.True(SpinWait.SpinUntil(() => StoredQuests(id) == 3, TimeSpan.FromSeconds(10)));
        var tracker = new DailyQuestTracker(data, () => "saver", _db.Database);
        DailyQuestTypes type = data.Quests.Keys.First();
        using LogCapture log = LogCapture.Begin();

        tracker.Update(type, 2);
        Assert.True(tracker.IsUnsaved);
        tracker.SaveState();

        // IsUnsaved stays true until the save has gone through, which makes it the signal that the
        // stored value can be read.
        Assert.True(SpinWait.SpinUntil(() => !tracker.IsUnsaved, TimeSpan.FromSeconds(10)));
        Assert.Equal(2, _db.ReadLong("SELECT PROGRESS_VALUE FROM DAILY_ISSUED_QUESTS WHERE ID = @id AND QUEST_TYPE = @t;", ("id", id), ("t", (byte)type)));
        Assert.Contains(log.Lines, l => l.Message == Log.Format("[DailyQuestTracker] State saved for {0} {1}.", "saver", id));
    }

    [Fact]
    public void A_save_writes_only_progress_counted_since_the_stored_state_and_a_completion_taken_back_counts()
    {
        (long id, DailyQuestData data, DailyQuestInfo quest) = _db.NewPlayerWithGoalQuest();
        // The wrapper counts answers over its whole life, which shows both that a save went out
        // and that one did not.
        var database = new LosingDatabase(_db.Database);
        var tracker = new DailyQuestTracker(data, () => "player", database);

        // The quests as loaded are stored: nothing goes out.
        tracker.SaveState();
        Assert.Equal((false, 0), (tracker.IsUnsaved, database.Answers));

        tracker.Update(DailyQuestTypes.GoalXTimes);
        tracker.SaveState();
        Assert.True(database.WaitForAnswers(1), "the save was not answered");
        // Nothing changed since the last save, so this call must send nothing and the answer count
        // stays at 1.
        tracker.SaveState();
        Assert.Equal((false, 1, 1L), (tracker.IsUnsaved, database.Answers, StoredProgress(id)));

        // The completion's reward fails to queue and the completion is taken back (to one short of the target), after
        // the save beside it may have stored the completed progress: the next save stores the progress taken back.
        database.FailNextCommit = true;
        using (LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            // Progress goes from 1 to 2, which completes the quest and starts the transaction
            // whose commit will fail. The save on the next line runs beside it, so the two bring
            // the answers from 1 to 3.
            tracker.Update(DailyQuestTypes.GoalXTimes);
            tracker.SaveState();
            Assert.True(database.WaitForAnswers(3), "the completion and the save were not answered");
        }

        Assert.False(quest.IsCompleted);
        // Progress is back at 1, but the database may hold 2 from the save before. The tracker
        // must therefore treat the step back as a change and write it, which gives the fourth
        // answer.
        tracker.SaveState();
        Assert.True(database.WaitForAnswers(4), "the progress taken back was not saved");
        Assert.Equal((false, 1L, 0L), (tracker.IsUnsaved, StoredProgress(id), QueueRows(id)));
    }

    /// <summary>
    /// Guards against counting a day from the last check. The first deletion runs at 00:00:30, yet
    /// the next must be due at midnight, not 24 hours later.
    /// </summary>
    [Fact]
    public void Issued_quests_are_deleted_after_each_midnight_without_drifting()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 5, 1, 10, 0, 0)));
        var manager = new DailyQuestManager(_db.Database, new DayClock(clock), new Quenk.Random(1));
        long id = _db.NewPlayer(0, 0);

        Issue(manager, id);
        At(clock, new DateTime(2026, 5, 1, 23, 59, 59));
        manager.Check();
        Assert.Equal(3, StoredQuests(id));

        At(clock, new DateTime(2026, 5, 2, 0, 0, 30));
        manager.Check();
        Assert.True(SpinWait.SpinUntil(() => StoredQuests(id) == 0, TimeSpan.FromSeconds(10)), "the quests were not deleted after midnight");
        // The start must be midnight itself, not 00:00:30 when the check ran. The next deletion is
        // reckoned from it.
        Assert.True(SpinWait.SpinUntil(() => manager.StartDateTime == new DateTime(2026, 5, 2), TimeSpan.FromSeconds(10)));

        Issue(manager, id);
        At(clock, new DateTime(2026, 5, 2, 23, 0, 0));
        manager.Check();
        // One hour remains from 23:00 to midnight, which is 3,600,000 ms, and the expected value
        // has 1,000 ms on top.
        Assert.Equal(3600 * 1000 + 1000, manager.GetTimeToResetInMS());
        // Five seconds past midnight is less than 24 hours after the previous check at 00:00:30,
        // so a schedule that drifted would not delete yet.
        At(clock, new DateTime(2026, 5, 3, 0, 0, 5));
        manager.Check();
        Assert.True(SpinWait.SpinUntil(() => StoredQuests(id) == 0, TimeSpan.FromSeconds(10)), "the next day's deletion came late");
    }

    [Fact]
    public void A_slow_deletion_runs_once_and_spares_quests_issued_while_it_ran()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 6, 1, 12, 0, 0)));
        var manager = new DailyQuestManager(_db.Database, new DayClock(clock), new Quenk.Random(2));
        long before = _db.NewPlayer(0, 0);
        long during = _db.NewPlayer(0, 0);
        Issue(manager, before);
        At(clock, new DateTime(2026, 6, 2, 0, 1, 0));

        // The lock holds the deletion half way, which gives time for a second check and for new
        // quests while it is still running.
        using (var slow = new RowLock(_db, "DAILY_ISSUED_QUESTS"))
        {
            manager.Check();
            slow.WaitUntilBlocked("DELETE FROM DAILY_ISSUED_QUESTS");
            // The day has not been moved on yet, so the manager has to know by itself that a
            // deletion is running. A second one would show as two waiting statements.
            manager.Check();
            // Issue would wait for the rows here, but they are looked for only after the lock is
            // released.
            manager.FillQuestInfos(new DailyQuestData(() => during), 8, 20);
            Assert.Equal(1, slow.Waiting("DELETE FROM DAILY_ISSUED_QUESTS"));
        }

        Assert.True(SpinWait.SpinUntil(() => StoredQuests(during) == 3, TimeSpan.FromSeconds(10)), "quests issued during the deletion were lost");
        Assert.Equal(0, StoredQuests(before));
    }

    [Fact]
    public void A_deletion_whose_answer_was_lost_is_not_run_again_that_day_over_quests_issued_since()
    {
        var clock = new ManualClock(DailyClockTests.LocalMs(new DateTime(2026, 12, 1, 12, 0, 0)));
        var database = new LosingDatabase(_db.Database);
        var manager = new DailyQuestManager(database, new DayClock(clock), new Quenk.Random(4));
        long before = _db.NewPlayer(0, 0);
        long since = _db.NewPlayer(0, 0);
        Issue(manager, before);
        At(clock, new DateTime(2026, 12, 2, 0, 0, 10));

        // The deletion commits, but its answer is lost; a player then gets the new day's quests.
        database.LoseNextAnswer = true;
        using (LogCapture log = LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            manager.Check();
            // Answers add up over the test: issuing to the first player is 1, this deletion 2,
            // issuing to the second player 3 and the later check 4.
            Assert.True(database.WaitForAnswers(2), "the deletion was not answered");
            Assert.True(log.Contains("answer to the commit was lost"));
        }

        Assert.Equal(0, StoredQuests(before));
        // These quests belong to the new day. A repeat of the deletion would remove them, since
        // the manager was told that its first attempt failed.
        Issue(manager, since);
        Assert.True(database.WaitForAnswers(3), "the issuing was not answered");

        // The next check of that day finds the day's deletion landed: the day moves on and the new quests stay.
        clock.Advance(DailyQuestManager.CHECK_DELAY_MS);
        manager.Check();
        Assert.True(database.WaitForAnswers(4), "the second check was not answered");
        Assert.Equal(new DateTime(2026, 12, 2), manager.StartDateTime);
        Assert.Equal(3, StoredQuests(since));
    }

    /// <summary>
    /// Returns only when the three rows are stored, so that a check that follows cannot overtake
    /// the inserts. The player must have no quests yet, as the wait is for exactly three.
    /// </summary>
    private void Issue(DailyQuestManager manager, long id)
    {
        manager.FillQuestInfos(new DailyQuestData(() => id), 3, 5);
        Assert.True(SpinWait.SpinUntil(() => StoredQuests(id) == 3, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Sets the clock the manager reads to a local time. Nothing happens until the test calls
    /// Check.
    /// </summary>
    private static void At(ManualClock clock, DateTime local) => clock.Set(DailyClockTests.LocalMs(local));

    private long StoredQuests(long id) => _db.ReadLong("SELECT COUNT(*) FROM DAILY_ISSUED_QUESTS WHERE ID = @id;", ("id", id));

    private long StoredProgress(long id) => _db.ReadLong("SELECT PROGRESS_VALUE FROM DAILY_ISSUED_QUESTS WHERE ID = @id;", ("id", id));

    private long QueueRows(long id) => _db.ReadLong("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", id));
}
