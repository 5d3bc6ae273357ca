using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Network.Lobby;

namespace Orvane.Tests.Meta.Db;

public class RacingDuplicatesTests : IClassFixture<MetaDb>
{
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
            Outcome<DailyGiftOpenResult>[] answers = Race(() => new Outcome<DailyGiftOpenResult>(),
                o => gifts.OpenGift(sessions[Interlocked.Increment(ref next) - 1], player.Id, player.Wallet, null, o.SuccessWith(), o.FailWith()));

            Assert.Equal(new[] { DailyGiftOpenResult.NotOpen, DailyGiftOpenResult.Successful }, answers.Select(a => a.Wait().Value).Order());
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
            _db.Commit("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@id, 30), (@id, 450);", ("id", player.Id));
            player.Quests.AddUnpaidReward(480);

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

            Outcome<int>[] answers = Race(() => new Outcome<int>(), o => tournament.PayReward(player.Id, player.Wallet, o.SuccessWith(), o.Fail(-1)));

            Assert.Equal(new[] { 0, 1250 }, answers.Select(a => a.Wait().Value).Order());
            Assert.Equal((1250, 1250), (_db.StoredBalance(player.Id, MoneyType.Hard), Settled(player).GetBalance(MoneyType.Hard)));
            Assert.Equal(0, _db.ReadLong("SELECT COUNT(*) FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @id;", ("id", player.Id)));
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
            var seen = new CharacterUpgradableParams(0, 0, 0, 0, 0, 5);
            int price = CharacterGrade.Instance.GetParamGradeCost(1, 40);

            Outcome<bool>[] answers = Race(Outcome.New, o => UpgradePurchase.Buy(player.Wallet, player.Id, 1, type, seen, price, o.Success(true), o.Fail(false)));

            Assert.Equal(new[] { false, true }, answers.Select(a => a.Wait().Value).Order());
            Assert.Equal((960, 960), (_db.StoredBalance(player.Id, MoneyType.Hard), Settled(player).GetBalance(MoneyType.Hard)));
            Assert.Equal(1, _db.ReadLong("SELECT " + column + " FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 1;", ("id", player.Id)));
        }
    }

    [Fact]
    public void An_upgrade_the_balance_no_longer_covers_is_neither_charged_nor_given()
    {
        var player = new LedgerPlayer(_db, 50, 0);
        var spent = Outcome.New();
        player.Wallet.Withdraw(MoneyType.Hard, 20, spent.Success(), spent.Fail());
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
        using var start = new Barrier(2);
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            start.SignalAndWait();
            call(outcomes[i]);
        });
        return outcomes;
    }

    private static Orvane.Server.Wallet Settled(LedgerPlayer player)
    {
        Assert.True(SpinWait.SpinUntil(() => !player.Wallet.IsWriting, TimeSpan.FromSeconds(30)));
        return player.Wallet;
    }
}
