using MySqlConnector;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Server;
using Orvane.Server.ActorData;

namespace Orvane.Tests.Meta.Db;

public class LostAnswerTests : IClassFixture<MetaDb>
{
    private readonly MetaDb _db;

    public LostAnswerTests(MetaDb db)
    {
        _db = db;
    }

    [Fact]
    public void After_a_write_whose_outcome_was_lost_the_wallet_reads_the_stored_balance_before_building_on_it()
    {
        long id = _db.NewPlayer(0, 0);
        _db.Commit("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@id, 480);", ("id", id));
        var database = new LosingDatabase(_db.Database);
        Wallet wallet = Loaded(id, database);

        // The payout must start its own write in this flow (inside the capture below), not be picked up by the
        // load's write, which hands on to the next job only after its callback.
        Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting, TimeSpan.FromSeconds(10)));
        var quests = new DailyQuestData(() => id);

        // The payout commits, but its answer is lost: the caller hears of a failure and memory undoes the credit.
        database.LoseNextAnswer = true;
        var paid = new Outcome<int>();
        using (Quenk.LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            DailyQuestManager.PayQueuedRewards(quests, wallet, paid.SuccessWith(), paid.Fail(-1));
            Assert.Equal(("fail", -1), paid.Wait());
        }

        var refilled = Outcome.New();
        wallet.Refill(MoneyType.Hard, 5, refilled.Success(), refilled.Fail(), Operation.Default);

        Assert.Equal("success", refilled.Wait().Which);
        Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting, TimeSpan.FromSeconds(10)));
        Assert.Equal((485, 485), (_db.StoredBalance(id, MoneyType.Hard), wallet.GetBalance(MoneyType.Hard)));
        Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", id)));
    }

    [Fact]
    public void A_bet_whose_commit_answer_was_lost_is_given_back_by_the_next_write_when_the_read_back_failed_first()
    {
        long id = _db.NewPlayer(0, 100);
        var database = new LosingDatabase(_db.Database);
        Wallet wallet = Loaded(id, database);
        Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting, TimeSpan.FromSeconds(10)));

        // The bet commits, but its answer is lost; the read back that should settle it fails too (the database still
        // away), so the player's next bet goes first, on a balance the lost one moved.
        database.LoseNextAnswer = true;
        var first = Outcome.New();
        var second = Outcome.New();
        using (Quenk.LogCapture log = Quenk.LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            wallet.Withdraw(MoneyType.Soft, 10, first.Success(), () =>
            {
                database.FailNextCommit = true;
                first.Fail()();
            });
            Assert.Equal("fail", first.Wait().Which);
            Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting, TimeSpan.FromSeconds(10)));
            wallet.Withdraw(MoneyType.Soft, 5, second.Success(), second.Fail());
            Assert.Equal("success", second.Wait().Which);
            Assert.True(SpinWait.SpinUntil(() => !wallet.IsWriting && _db.StoredBalance(id, MoneyType.Soft) == 95, TimeSpan.FromSeconds(10)),
                "the bet reported as failed was not given back: " + _db.StoredBalance(id, MoneyType.Soft));
            Assert.Contains(log.Lines, l => l.Message.Contains("a withdrawal reported as failed had landed", StringComparison.Ordinal));
        }

        Assert.Equal((95, 95), (wallet.GetBalance(MoneyType.Soft), wallet.GetStoredBalance(MoneyType.Soft)));
    }

    private static Wallet Loaded(long id, IMetaDatabase database)
    {
        var identity = new UserIdentityExtension();
        identity.SetId(id);
        var wallet = new Wallet(identity, () => "player", database, null);
        var loaded = Outcome.New();
        wallet.Refresh(loaded.Success());
        loaded.Wait();
        return wallet;
    }

    [Fact]
    public void The_wallet_read_that_settles_lost_answers_waits_for_a_write_still_under_way_and_reads_what_it_left()
    {
        long id = _db.NewPlayer(0, 100);

        // Another write of the wallet has moved the row and not yet committed, as one whose answer was lost may still
        // be committing on the server when the read back comes.
        using MySqlConnection holder = _db.Test.Connect();
        using MySqlTransaction write = holder.BeginTransaction();
        using (var update = new MySqlCommand("UPDATE PLAYERS_WALLET SET VALUE = 90 WHERE ID = @id AND COIN_TYPE = @t;", holder, write))
        {
            update.Parameters.AddWithValue("@id", id);
            update.Parameters.AddWithValue("@t", (byte)MoneyType.Soft);
            Assert.Equal(1, update.ExecuteNonQuery());
        }

        var identity = new UserIdentityExtension();
        identity.SetId(id);
        var wallet = new Wallet(identity, () => "player", _db.Database, null);
        var loaded = Outcome.New();
        wallet.Refresh(loaded.Success());

        // Either the read waits on the write's lock, or it has already read the row from before the write.
        Assert.True(SpinWait.SpinUntil(() => loaded.Calls > 0 || _db.ReadLong(
            "SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE DB = DATABASE() AND COMMAND = 'Query' AND INFO LIKE '%FROM PLAYERS_WALLET%' AND INFO NOT LIKE '%PROCESSLIST%';") > 0,
            TimeSpan.FromSeconds(10)));
        write.Commit();
        Assert.Equal("success", loaded.Wait().Which);

        Assert.Equal((90, 90), (wallet.GetBalance(MoneyType.Soft), wallet.GetStoredBalance(MoneyType.Soft)));
    }

    [Fact]
    public void A_quest_reward_whose_answer_was_lost_is_queued_once_when_the_next_event_completes_the_quest_again()
    {
        (long id, DailyQuestData data, DailyQuestInfo quest) = _db.NewPlayerWithGoalQuest();
        var database = new LosingDatabase(_db.Database);
        var tracker = new DailyQuestTracker(data, () => "player", database);

        // The reward's insert commits, but its answer is lost: the tracker takes the completion back.
        database.LoseNextAnswer = true;
        using (Quenk.LogCapture.Begin().Expect("Meta-game transaction failed"))
        {
            tracker.Update(DailyQuestTypes.GoalXTimes, 2);
            Assert.True(SpinWait.SpinUntil(() => !quest.IsCompleted, TimeSpan.FromSeconds(10)), "the completion was not taken back");
        }

        tracker.Update(DailyQuestTypes.GoalXTimes);

        Assert.True(SpinWait.SpinUntil(() => database.Answers == 2, TimeSpan.FromSeconds(10)), "the second completion was not answered");
        Assert.Equal((1, 60), (_db.ReadLong("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", id)),
            _db.ReadLong("SELECT SUM(VALUE) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id;", ("id", id))));
    }
}
