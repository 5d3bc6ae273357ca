/*
 * Sets two identical requests for one player against each other on the test database and checks
 * that the gift, reward, quest set or upgrade is granted once. Except for the last test, which
 * makes a single purchase, the tests go through Race, which returns when both calls have returned,
 * not when their callbacks have run. They therefore wait on each Outcome, or poll, before
 * comparing stored rows with memory. Answers are sorted before the comparison because either
 * thread may win. Settled comes before a direct read of a wallet's balance, so that no write is
 * still under way.
 */
using System.Globalization;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Network.Lobby;

namespace Orvane.Tests.Meta.Db;

public class RacingDuplicatesTests : IClassFixture<MetaDb>
{
    /// <summary>
    /// One round may happen to run the two calls one after the other, so the race is repeated; a
    /// new player per round keeps rows from one round out of the next.
    /// </summary>
    private const int ROUNDS = 20;
    private readonly MetaDb _db;

    public RacingDuplicatesTests(MetaDb db)
    {
        _db = db;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_gift_opened_from_two_threads_pays_once(bool oneSession)
    {
        var loaded = Outcome.New();
        var gifts = new DailyGiftManager(_db.Database, () => 1440, loaded.Success());
        loaded.Wait();

        for (int round = 0; round < ROUNDS; round++)
        {
            // Two sessions of one player (two servers) share only the database, which must stop the second opening.
            var player = new LedgerPlayer(_db, 0, 0);
            var sessions = new[] { player.Gift, oneSession ? player.Gift : new Orvane.Server.ActorData.DailyGiftData(new Orvane.General.DB.PlayerDailyGiftParam { Id = player.Id }) };
            int next = 0;
            // The counter hands index 0 to one thread and 1 to the other, so with two sessions
            // each thread opens through its own; Race passes only the outcome, not an index.
            Outcome<DailyGiftOpenResult>[] answers = Race(() => new Outcome<DailyGiftOpenResult>(),
                o => gifts.OpenGift(sessions[Interlocked.Increment(ref next) - 1], player.Id, player.Wallet, null, o.SuccessWith(), o.FailWith()));

            // A call that ended in its fail callback would still supply a value here, so the check
            // is on the pair of results: one opening succeeded and the other was turned away.
            Assert.Equal(new[] { DailyGiftOpenResult.NotOpen, DailyGiftOpenResult.Successful }, answers.Select(a => a.Wait().Value).Order());
            // A ledger with no players of its own serves only to work out the calendar's money;
            // passing the manager in spares it loading another. One opening is worth the first
            // day's gifts, and a second payment would exceed that.
            new MoneyLedger(_db, 0, gifts).AssertGiftMoney(player, opened: 1);
            Assert.Equal(1, _db.ReadLong("SELECT RECIEVE_COUNT FROM PlayerDailyGift WHERE ID = @id;", ("id", player.Id)));
        }
    }

    [Fact]
    public void The_same_quest_reward_claimed_from_two_threads_is_paid_once()
    {
        for (int round = 0; round < ROUNDS; round++)
        {
            var player = new LedgerPlayer(_db, 0, 0);
            // Two rows are queued, 30 + 450 = 480, and the session is told of the same sum, so
            // database and memory start in agreement. One claim must take both rows together.
            _db.Commit("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@id, 30), (@id, 450);", ("id", player.Id));
            player.Quests.AddUnpaidReward(480);

            // A failed claim answers -1, which no successful one does, so a failure cannot pass
            // for the loser's 0: the sorted pair would be -1 and 480.
            Outcome<int>[] answers = Race(() => new Outcome<int>(), o => DailyQuestManager.PayQueuedRewards(player.Quests, player.Wallet, o.SuccessWith(), o.Fail(-1)));

            Assert.Equal(new[] { 0, 480 }, answers.Select(a => a.Wait().Value).Order());
            Assert.Equal((480, 480), (_db.StoredBalance(player.Id, MoneyType.Hard), Settled(player).GetBalance(MoneyType.Hard)));
            Assert.Equal(0, player.Quests.UnpaidRewardSummary);
        }
    }

    [Fact]
    public void The_same_tournament_reward_claimed_from_two_threads_is_paid_once()
    {
        var tournament = new DailyTournamentManager(_db.Database, null);
        for (int round = 0; round < ROUNDS; round++)
        {
            var player = new LedgerPlayer(_db, 0, 0);
            _db.Commit("INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@id, 1000), (@id, 250);", ("id", player.Id));

            // The winner gets the whole queue, 1000 + 250 = 1250, and the loser finds nothing and
            // gets 0; two claims taking one row each would give 250 and 1000 and fail.
            Outcome<int>[] answers = Race(() => new Outcome<int>(), o => tournament.PayReward(player.Id, player.Wallet, o.SuccessWith(), o.Fail(-1)));

            Assert.Equal(new[] { 0, 1250 }, answers.Select(a => a.Wait().Value).Order());
            Assert.Equal((1250, 1250), (_db.StoredBalance(player.Id, MoneyType.Hard), Settled(player).GetBalance(MoneyType.Hard)));
            Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @id;", ("id", player.Id)));
        }
    }

    [Fact]
    public void The_day_s_quests_issued_by_two_sessions_at_once_are_stored_once_and_held_by_both()
    {
        for (int round = 0; round < ROUNDS; round++)
        {
            // Two logins of one account, each drawing its own quests: the first stored set is the day's for both.
            long id = _db.NewPlayer(0, 0);
            // The seeds never repeat across rounds: round 3 uses 6 and 7. Different seeds let the
            // two sessions draw different quests, so agreement has to come from the stored set.
            var managers = new[] { new DailyQuestManager(_db.Database, random: new Quenk.Random(2 * round)), new DailyQuestManager(_db.Database, random: new Quenk.Random(2 * round + 1)) };
            var sessions = new[] { new Orvane.Server.ActorData.DailyQuestData(() => id), new Orvane.Server.ActorData.DailyQuestData(() => id) };
            int next = 0;

            // The filling takes no callback here, so there is no outcome to collect and the zeros
            // are ignored; the result is polled for below.
            Race(() => 0, _ =>
            {
                int i = Interlocked.Increment(ref next) - 1;
                managers[i].FillQuestInfos(sessions[i], 8, 20);
            });

            Assert.True(
                SpinWait.SpinUntil(() => sessions.All(s => Held(s).SequenceEqual(StoredQuests(id))), TimeSpan.FromSeconds(10)),
                "stored: " + string.Join(", ", StoredQuests(id)) + "; held: " + string.Join(" / ", sessions.Select(s => string.Join(", ", Held(s)))));
            // Six rows would mean that both sessions had stored their draw.
            Assert.Equal(3, StoredQuests(id).Length);
        }
    }

    [Theory]
    [InlineData(CharacterUpgradeType.Param_Speed, "SPEED_STAGE")]
    [InlineData(CharacterUpgradeType.Param_PunchForce, "PUNCH_STAGE")]
    [InlineData(CharacterUpgradeType.Grade, "CHARACTER_GRADE")]
    public void The_same_upgrade_bought_from_two_threads_charges_once(CharacterUpgradeType type, string column)
    {
        for (int round = 0; round < ROUNDS; round++)
        {
            // Enough money for both: only the record guard can stop the second purchase.
            var player = new LedgerPlayer(_db, 1000, 0);
            // Both purchases carry the same view of the character, as if each buyer had read it
            // before the other bought.
            var seen = new CharacterUpgradableParams(0, 0, 0, 0, 0, 5);
            // The balances below hold only if this comes to 40: 1000 - 40 = 960, while a second
            // charge would leave 920.
            int price = CharacterGrade.Instance.GetParamGradeCost(1, 40);

            Outcome<bool>[] answers = Race(Outcome.New, o => UpgradePurchase.Buy(player.Wallet, player.Id, 1, type, seen, price, o.Success(true), o.Fail(false)));

            Assert.Equal(new[] { false, true }, answers.Select(a => a.Wait().Value).Order());
            Assert.Equal((960, 960), (_db.StoredBalance(player.Id, MoneyType.Hard), Settled(player).GetBalance(MoneyType.Hard)));
            // A column name cannot be an SQL parameter, so it is joined into the text; it comes
            // from the InlineData above.
            Assert.Equal(1, _db.ReadLong("SELECT " + column + " FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 1;", ("id", player.Id)));
        }
    }

    [Fact]
    public void An_upgrade_the_balance_no_longer_covers_is_neither_charged_nor_given()
    {
        var player = new LedgerPlayer(_db, 50, 0);
        var spent = Outcome.New();
        player.Wallet.Withdraw(MoneyType.Hard, 20, spent.Success(), spent.Fail());
        // The withdrawal must be finished first: it leaves 50 - 20 = 30, which is less than the
        // price of 40, whereas the starting 50 would have covered it.
        spent.Wait();
        var answer = Outcome.New();

        UpgradePurchase.Buy(player.Wallet, player.Id, 2, CharacterUpgradeType.Param_Cooldown, new CharacterUpgradableParams(), 40, answer.Success(true), answer.Fail(false));

        Assert.Equal(("fail", false), answer.Wait());
        Assert.Equal((30, 30), (_db.StoredBalance(player.Id, MoneyType.Hard), Settled(player).GetBalance(MoneyType.Hard)));
        Assert.Equal(0, _db.ReadLong("SELECT COOLDOWN_STAGE FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 2;", ("id", player.Id)));
    }

    // Two threads released together run the same call.
    private static T[] Race<T>(Func<T> make, Action<T> call)
    {
        T[] outcomes = { make(), make() };
        // Neither call starts until both threads have arrived, so the two iterations must run at
        // the same time; one thread running them in turn would wait here for ever.
        using var start = new Barrier(2);
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            start.SignalAndWait();
            call(outcomes[i]);
        });
        return outcomes;
    }

    /// <summary>
    /// Gives the same sorted "type:target:reward" strings as StoredQuests, so the two can be
    /// compared whatever order the quests are held or stored in. A change of format must be made in
    /// both.
    /// </summary>
    private static string[] Held(Orvane.Server.ActorData.DailyQuestData data) =>
        data.Quests.Values.Select(q => (int)q.Identity.QuestType + ":" + q.TargetProgress + ":" + q.RewardValue).Order().ToArray();

    private string[] StoredQuests(long id) =>
        _db.Test.Rows("SELECT QUEST_TYPE, TARGET_VALUE, REWARD_VALUE FROM DAILY_ISSUED_QUESTS WHERE ID = @id;", new Orvane.General.DB.SqlParam("id", id))
            .Select(r => Convert.ToInt32(r[0], CultureInfo.InvariantCulture) + ":" + r[1] + ":" + r[2]).Order().ToArray();

    private static Orvane.Server.Wallet Settled(LedgerPlayer player)
    {
        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(30)));
        return player.Wallet;
    }
}
