/*
 * Logs clients in to an in-process server and compares three views of the session: the answer sent
 * to the client, the Actor held in ActorStorage and the rows in the database. Returning prepares a
 * player with a past by playing one short session and then editing its rows. LogIn and Settle wait
 * until the server has no pending work, since the checks read its memory and tables directly. The
 * helpers at the end bring held and stored quests into one text form, so they can be compared as
 * arrays.
 */
using System.Globalization;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.MetaGame;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;
using Quenk;

namespace Orvane.Server.Tests;

/// <summary>
/// What a login loads into the session and tells the client, for a new player and a returning one with stored
/// characters, quests, gifts, rewards and a tournament score, and what a login the database fails partway leaves.
/// The class has a schema of its own: one test renames a table the login reads.
/// </summary>
public sealed class LoginSessionTests : IClassFixture<ServerDatabase>
{
    /// <summary>
    /// Whole seconds only, so the value can come back from the database unchanged for the equality
    /// check in the failed login test.
    /// </summary>
    private static readonly DateTime LONG_AGO = new(2020, 1, 2, 3, 4, 5);

    private readonly ServerDatabase _fixture;

    public LoginSessionTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    /// <summary>
    /// Holds nothing but the database reference: each call runs its query again and sees the
    /// current row.
    /// </summary>
    private TestDatabaseRows Db => new(_fixture.Database);

    [Fact]
    public void A_new_player_s_first_login_counts_one_session_issues_the_day_s_quests_and_locks_every_character()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();
        string key = client.RegisterForKey(Nick("fresh"));
        long id = Db.IdOf(Nick("fresh"));

        (LoginCallbackEvent login, Actor actor) = LogIn(server, client, key);

        Assert.Equal((byte)LoginResult.Succes, login.Result.Value);
        Assert.Equal(1, login.SessionNumber.Value);
        Assert.True(login.IsNotRecieveFirstCharacter.Value);
        Assert.Equal(Db.EnterDate(id).ToString(CultureInfo.InvariantCulture), login.EnterDate.Value);
        // The answer must list the characters in the order of the configuration. The actor keeps
        // them in a dictionary, so its keys are sorted before they are compared below.
        Assert.Equal(CharacterIds(), login.CharactersInfo.Params.Select(c => (int)c.Id.Value).ToArray());
        Assert.Equal(1, Db.SessionNumber(id));
        Assert.Equal(1, actor.UserIdentityEx.SessionNumber);
        Assert.Equal(CharacterIds().Order(), actor.CharactersData.CharactersGradeInfo.Keys.Select(k => (int)k).Order());
        Assert.All(actor.CharactersData.CharactersGradeInfo.Values, c => Assert.False(c.Unlocked));
        Assert.Equal((0, 0), actor.DailyGiftData.Next);
        Assert.Equal(0, actor.MatchMakerData.WinStreak.Value);
        Assert.Equal(0, actor.DailyQuestData.UnpaidRewardSummary);
        Assert.Equal(3, actor.DailyQuestData.Quests.Count);
        Assert.Equal(Db.StoredQuests(id), HeldQuests(actor));
    }

    /// <summary>
    /// The expected numbers here are the ones Returning writes into the rows. The session number is
    /// 2 because Returning has already logged the player in once.
    /// </summary>
    [Fact]
    public void A_returning_player_gets_the_stored_characters_quests_gift_day_rewards_and_score()
    {
        using InProcessServer server = _fixture.Server();
        (string key, long id) = Returning(server, "back");

        using GameClient client = server.Authorized();
        (LoginCallbackEvent login, Actor actor) = LogIn(server, client, key);

        Assert.Equal((byte)LoginResult.Succes, login.Result.Value);
        Assert.Equal(2, login.SessionNumber.Value);
        Assert.False(login.IsNotRecieveFirstCharacter.Value);
        Assert.Equal(SelectedCharacter(), login.SelectedCharacterId.Value);
        Assert.Equal(2, login.SelectedCharacterGrade.Value);
        // The level is not stored by Returning, so the expected value is worked out from the
        // actor's own grade data.
        Assert.Equal(actor.CharactersData.GetLevel(actor.CharactersData.CharactersGradeInfo[SelectedCharacter()]), login.SelectedCharacterLevel.Value);
        Assert.Equal(Db.EnterDate(id).ToString(CultureInfo.InvariantCulture), login.EnterDate.Value);
        Assert.Equal(2, Db.SessionNumber(id));
        Assert.True(Db.LastSeen(id) > LONG_AGO);

        CharacterUpgradableParams selected = actor.CharactersData.CharactersGradeInfo[SelectedCharacter()];
        Assert.Equal((2, (byte)1, (byte)3, true), (selected.GradeLevel, selected.ParamStage_Speed, selected.ParamStage_PunchForce, selected.Unlocked));
        Assert.Equal((3, 0), actor.DailyGiftData.Next);
        // The win streak is loaded from the SCORE column of Tournament, which Returning set to 5.
        Assert.Equal(5, actor.MatchMakerData.WinStreak.Value);
        Assert.Equal(Db.StoredQuests(id), HeldQuests(actor));
        AssertRewardsPaid(client, id);
        // Shows that the edited progress really was loaded; the comparison with the stored rows
        // alone would also hold if every quest stood at zero.
        Assert.Contains(HeldQuests(actor), q => q.EndsWith(":progress 2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_the_database_fails_partway_writes_nothing_and_the_next_try_loads_the_whole_session()
    {
        // The statement that meets the missing table logs its failure from the server's own threads.
        using LogCapture log = LogCapture.Begin().Expect("MySQL error NoSuchTable");
        using InProcessServer server = _fixture.Server();
        (string key, long id) = Returning(server, "partway");

        using GameClient client = server.Authorized();
        // Only the gift table goes missing, so the login's other tables can still be read and the
        // failure comes from this one.
        _fixture.Database.Execute("RENAME TABLE PlayerDailyGift TO PlayerDailyGift_away");
        try
        {
            client.Login(key);
            LoginCallbackEvent failed = client.WaitEvent<LoginCallbackEvent>();
            // The failure answer may arrive while server work is still pending. Settling first
            // means a late write would be seen by the two checks below.
            Settle(server, client);

            Assert.Equal((byte)LoginResult.Failed, failed.Result.Value);
            // Still 1 from the session Returning played: a failed login must neither count as a
            // session nor move the last visit.
            Assert.Equal(1, Db.SessionNumber(id));
            Assert.Equal(LONG_AGO, Db.LastSeen(id));
        }
        finally
        {
            // The other tests of the class use the same schema, so the table gets its name back
            // even when a check fails.
            _fixture.Database.Execute("RENAME TABLE PlayerDailyGift_away TO PlayerDailyGift");
        }

        // The client asks again on the same connection, as it does every second until answered with success.
        client.Login(key);
        // The failed answer is an event of the same type, so the wait selects by result.
        LoginCallbackEvent login = client.WaitEvent<LoginCallbackEvent>(e => e.Result.Value == (byte)LoginResult.Succes);
        Settle(server, client);
        Actor actor = ActorOf(server, client);

        Assert.Equal(2, login.SessionNumber.Value);
        Assert.Equal(2, Db.SessionNumber(id));
        Assert.Equal((3, 0), actor.DailyGiftData.Next);
        Assert.Equal(5, actor.MatchMakerData.WinStreak.Value);
        Assert.Equal(Db.StoredQuests(id), HeldQuests(actor));
        AssertRewardsPaid(client, id);
    }

    /// <summary>
    /// A player who registered and played one session, whose rows then hold what play would have left: the
    /// selected character unlocked and upgraded, a quest half done, two unpaid quest rewards, the gift calendar at
    /// day 3, a tournament score, and a last visit long ago.
    /// </summary>
    private (string Key, long Id) Returning(InProcessServer server, string name)
    {
        // The first login creates what the updates below rely on, such as the issued quests.
        // Disposing the client at the end of the block ends its connection.
        string key;
        using (GameClient first = server.Authorized())
        {
            key = first.RegisterForKey(Nick(name));
            first.Login(key);
            first.WaitEvent<LoginCallbackEvent>();
            Settle(server, first);
        }

        long id = Db.IdOf(Nick(name));
        // The rows may be edited only after the server has let go of the session, or the old
        // session and the edits could meet in the same rows.
        Wait.Until(() => server.Application.LobbyContext!.Sessions.Holder(id) == null, "the first session to end");
        var ids = new[] { new SqlParam("id", id), new SqlParam("c", (int)SelectedCharacter()) };
        _fixture.Database.Execute("UPDATE Players SET LAST_SEEN_DATE = @at WHERE ID = @id", new SqlParam("id", id), new SqlParam("at", LONG_AGO));
        _fixture.Database.Execute(
            "UPDATE PlayerCharacterGrade SET CHARACTER_GRADE = 2, SPEED_STAGE = 1, PUNCH_STAGE = 3, UNLOCKED = TRUE WHERE ID = @id AND CHARACTER_ID = @c", ids);
        _fixture.Database.Execute("UPDATE PlayerDailyGift SET DAY = 3, WEEK = 0, RECIEVE_COUNT = 3 WHERE ID = @id", ids);
        _fixture.Database.Execute("UPDATE Tournament SET SCORE = 5 WHERE ID = @id", ids);
        // The order and the limit pick exactly one quest, the one with the lowest type, and leave
        // the others at their progress.
        _fixture.Database.Execute("UPDATE DAILY_ISSUED_QUESTS SET PROGRESS_VALUE = 2 WHERE ID = @id ORDER BY QUEST_TYPE LIMIT 1", ids);
        // Two rows rather than one, so the test also shows that they are added up into a single
        // payment of 42.
        _fixture.Database.Execute("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@id, 30), (@id, 12)", ids);
        return (key, id);
    }

    /// <summary>The queued quest rewards (30 + 12) were paid into the hard balance once, and the client was told.</summary>
    private void AssertRewardsPaid(GameClient client, long id)
    {
        // Callers settle the server first, so the payment is finished when the queue and the
        // wallet are read.
        NotificationEvent told = client.WaitEvent<NotificationEvent>(n => n.NotificationType.Value == (byte)NotificationTypes.DailyQuestReward);
        Assert.Equal("42", told.Args.Params.Single().Value);
        // An empty queue means that the next login finds nothing to pay again.
        Assert.Equal(0L, Convert.ToInt64(_fixture.Database.Scalar("SELECT COUNT(*) FROM DAILY_QUEST_REWARD_QUEUE WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture));
        Assert.Equal(
            MetaGameConfig.Instance.InitialPlayerBalanceHard + 42,
            Convert.ToInt64(_fixture.Database.Scalar("SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = @t", new SqlParam("id", id), new SqlParam("t", (byte)MoneyType.Hard)), CultureInfo.InvariantCulture));
        // Events stay in the client's list after a wait, so this counts the notification found
        // above and would catch a second one.
        Assert.Equal(1, client.Events.OfType<NotificationEvent>().Count(n => n.NotificationType.Value == (byte)NotificationTypes.DailyQuestReward));
    }

    /// <summary>The client's login with the key, once it and what it started have finished: its answer and the actor it loaded.</summary>
    private static (LoginCallbackEvent Answer, Actor Actor) LogIn(InProcessServer server, GameClient client, string key)
    {
        client.Login(key);
        LoginCallbackEvent login = client.WaitEvent<LoginCallbackEvent>();
        // The answer alone is not enough: quests and rewards are still handled after the login
        // starts them, and the actor is compared only once that work is done.
        Settle(server, client);
        return (login, ActorOf(server, client));
    }

    /// <summary>Until the login and what it started (quests, rewards) have finished.</summary>
    private static void Settle(InProcessServer server, GameClient client) =>
        Assert.True(
            Poll.Until(() => server.Application.LobbyContext!.Pending.Count == 0 && SQLHelper.Instance.PendingQueries == 0, frame: client.Pump),
            "the login to settle");

    /// <summary>
    /// Gives type:target:reward:progress n, so a quest of type 1 with target 5, reward 10 and
    /// progress 2 reads "1:5:10:progress 2". StoredQuests must build the same text. Sorting removes
    /// the order of the dictionary.
    /// </summary>
    private static string[] HeldQuests(Actor actor) => actor.DailyQuestData.Quests.Values
        .Select(q => (int)q.Identity.QuestType + ":" + q.TargetProgress + ":" + q.RewardValue + ":progress " + q.CurrentProgress)
        .Order().ToArray();

    /// <summary>
    /// Keeps the order of the configuration keys, which the check of the login answer depends on,
    /// and skips configurations that are not characters.
    /// </summary>
    private static int[] CharacterIds() => GameplayConfig.CharacterConfigsKeys
        .Select(GameplayConfig.GetConfig).OfType<ICharacterConfig>().Select(c => (int)c.Id).ToArray();

    /// <summary>
    /// The character whose row Returning unlocks and upgrades, and the one a returning player's
    /// login must name as selected.
    /// </summary>
    private static byte SelectedCharacter() => 0;

    private static Actor ActorOf(InProcessServer server, GameClient client)
    {
        // Actors are looked up by the user id from the connection's AuthEvent, not by the player's
        // ID in the database. Single requires that the client has authorized exactly once.
        int userId = client.Events.OfType<AuthEvent>().Single().UserId.Value;
        Assert.True(ActorStorage.Instance.TryGetActor(userId, out Actor actor));
        return actor;
    }

    /// <summary>
    /// The same name gives the same nickname within the class, so a player registered through it
    /// can be found again by IdOf. Each test uses a name of its own to get a separate player.
    /// </summary>
    private string Nick(string name) => name + _fixture.Suffix;

    /// <summary>The stored rows the tests compare with.</summary>
    private readonly struct TestDatabaseRows
    {
        private readonly Orvane.Tests.Database.TestDatabase _database;

        public TestDatabaseRows(Orvane.Tests.Database.TestDatabase database)
        {
            _database = database;
        }

        public long IdOf(string nickname) =>
            Convert.ToInt64(_database.Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", new SqlParam("n", nickname)), CultureInfo.InvariantCulture);

        public int SessionNumber(long id) =>
            Convert.ToInt32(_database.Scalar("SELECT SESSION_NUMBER FROM Players WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture);

        public DateTime LastSeen(long id) =>
            Convert.ToDateTime(_database.Scalar("SELECT LAST_SEEN_DATE FROM Players WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture);

        public DateTime EnterDate(long id) =>
            Convert.ToDateTime(_database.Scalar("SELECT ENTER_DATE FROM Players WHERE ID = @id", new SqlParam("id", id)), CultureInfo.InvariantCulture);

        /// <summary>
        /// The query sets no order, so the rows are sorted as text, just as HeldQuests sorts its
        /// side. A change of format here has to be made there too.
        /// </summary>
        public string[] StoredQuests(long id) => _database
            .Rows("SELECT QUEST_TYPE, TARGET_VALUE, REWARD_VALUE, PROGRESS_VALUE FROM DAILY_ISSUED_QUESTS WHERE ID = @id", new SqlParam("id", id))
            .Select(r => Convert.ToInt32(r[0], CultureInfo.InvariantCulture) + ":" + r[1] + ":" + r[2] + ":progress " + r[3])
            .Order().ToArray();
    }
}
