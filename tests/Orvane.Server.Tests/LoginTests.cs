/*
 * Drives registration and login through clients of an in-process server, then checks both the
 * answers and the rows left in the database. Each test starts its own server, but the class
 * fixture gives them one database, so accounts stay behind and Nick keeps their names apart. A key
 * comes only from a registration, so a successful login is preceded by RegisterForKey. The later
 * tests follow the session of an account: its number, its holder and what happens when two
 * connections want it. ActorOf leads from a client to the server's object for that connection.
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

namespace Orvane.Server.Tests;

public sealed class LoginTests : IClassFixture<ServerDatabase>
{
    /// <summary>
    /// xUnit builds a new LoginTests for each test case but hands them the same fixture, so nothing
    /// a test needs later may be kept in the class itself.
    /// </summary>
    private readonly ServerDatabase _fixture;

    public LoginTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void A_registered_player_logs_in_with_the_key_and_gets_the_starting_balances()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();

        string key = client.RegisterForKey(Nick("first"));
        client.Login(key, "first");
        LoginCallbackEvent login = client.WaitEvent<LoginCallbackEvent>();

        Assert.Matches("^[0-9A-F]{64}$", key);
        Assert.Equal((byte)LoginResult.Succes, login.Result.Value);
        Assert.Equal(1, login.SessionNumber.Value);
        Assert.True(login.IsNotRecieveFirstCharacter.Value);
        Assert.False(string.IsNullOrEmpty(login.EnterDate.Value));
        Assert.Equal(MetaGameConfig.Instance.InitialPlayerBalanceHard, client.Balance(MoneyType.Hard));
        Assert.Equal(MetaGameConfig.Instance.InitialPlayerBalanceSoft, client.Balance(MoneyType.Soft));
        // The row holds a hash of the key, not the key itself, so the expected value is computed
        // from the key the client received.
        Assert.Equal(PlayerParamExtension.HashAccountKey(key), _fixture.Database.Scalar("SELECT SECRET_KEY FROM Players WHERE NICKNAME = @n", new SqlParam("n", Nick("first"))));

        // Every answer lists each character with its first three abilities, the next player's as the first's.
        using GameClient next = server.Authorized();
        next.Login(next.RegisterForKey(Nick("firstnext")));
        LoginCallbackEvent nextLogin = next.WaitEvent<LoginCallbackEvent>();
        // Builds one text per character in the order of the config keys, with the abilities cut or
        // padded to three: a character with the single ability 5 ends in "5,0,0". The answer must
        // match in order as well as in content.
        string[] characters = GameplayConfig.CharacterConfigsKeys.Select(GameplayConfig.GetConfig).OfType<ICharacterConfig>()
            .Select(c => c.Id + " " + c.IsAvaliable + " " + string.Join(",", Enumerable.Range(0, 3).Select(i => i < c.Abilitys.Count ? (int)c.Abilitys[i] : 0)))
            .ToArray();
        // Without this, an empty config and an empty answer would compare as equal and the check
        // below would prove nothing.
        Assert.NotEmpty(characters);
        Assert.All(new[] { login, nextLogin }, answer => Assert.Equal(
            characters,
            answer.CharactersInfo.Params.Select(p => p.Id.Value + " " + p.IsAvaliable.Value + " " + string.Join(",", p.AbilityIds.Value!))));
    }

    /// <summary>
    /// One case each for a blank inside the name, an empty name and a letter outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("two words", RegistrationResult.InvalidNickname)]
    [InlineData("", RegistrationResult.InvalidNickname)]
    [InlineData("caf\u00e9", RegistrationResult.InvalidNickname)]
    public void A_nickname_against_the_rules_is_refused_with_an_empty_key(string nickname, RegistrationResult expected)
    {
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();

        client.Register(nickname);
        RegistrationCallback answer = client.WaitEvent<RegistrationCallback>();

        Assert.Equal((byte)expected, answer.Result.Value);
        // A refusal carries an empty string, not null, in place of the key.
        Assert.Equal(string.Empty, answer.SecretKey.Value);
    }

    [Fact]
    public void A_taken_nickname_gets_its_answer_and_a_trimmed_copy_counts_as_taken()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient first = server.Authorized("a");
        using GameClient second = server.Authorized("b");
        // RegisterForKey returns with the key, so the nickname is already held when the second
        // client asks for it.
        first.RegisterForKey(Nick("taken"));

        // Two blanks in front and one behind: the name is taken only if the server trims it before
        // comparing.
        second.Register("  " + Nick("taken") + " ");
        RegistrationCallback answer = second.WaitEvent<RegistrationCallback>();

        Assert.Equal((byte)RegistrationResult.NicknameAlreadyExist, answer.Result.Value);
        Assert.Equal(string.Empty, answer.SecretKey.Value);
    }

    [Fact]
    public void Of_registrations_of_one_free_nickname_at_the_same_moment_exactly_one_succeeds()
    {
        using InProcessServer server = _fixture.Server();
        // ToList matters: a lazy sequence would call Authorized again on each pass and connect new
        // clients instead of reusing these six.
        var clients = Enumerable.Range(0, 6).Select(i => server.Authorized("race" + i)).ToList();
        try
        {
            // All six requests go out before any answer is awaited. Waiting inside this loop would
            // put the registrations one after another and remove the race.
            clients.ForEach(c => c.Register(Nick("race")));
            // The answers are collected client by client, whichever wins, because the checks below
            // only count results: 1 success and 5 refusals account for all 6.
            byte[] results = clients.Select(c => c.WaitEvent<RegistrationCallback>().Result.Value).ToArray();

            Assert.Equal(1, results.Count(r => r == (byte)RegistrationResult.Succes));
            Assert.Equal(5, results.Count(r => r == (byte)RegistrationResult.NicknameAlreadyExist));
            // The answers alone could hide a second row, so the table is counted too.
            Assert.Equal(1L, Convert.ToInt64(_fixture.Database.Scalar("SELECT COUNT(*) FROM Players WHERE NICKNAME = @n", new SqlParam("n", Nick("race"))), CultureInfo.InvariantCulture));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// The cases cover malformed text as well as well-formed keys nobody holds. The last one is
    /// lower-case hex, while issued keys are upper case.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("")]
    [InlineData("not a key")]
    [InlineData("abcdefabcdefabcdefabcdefabcdefabcdefabcdefabcdefabcdefabcdefabcd")]
    public void A_key_that_no_account_holds_is_refused_and_loads_nothing(string key)
    {
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();

        client.Login(key);
        LoginCallbackEvent login = client.WaitEvent<LoginCallbackEvent>();

        Assert.Equal((byte)LoginResult.InvalidSecretKey, login.Result.Value);
        Assert.Equal(0, login.SessionNumber.Value);
        // Looks at what has arrived by the time of the refusal; no balance may come ahead of it.
        Assert.Empty(client.Events.OfType<PlayerAskBalanceCallbackEvent>());
    }

    [Fact]
    public void A_repeated_login_on_one_connection_is_answered_again_without_a_second_session()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();
        string key = client.RegisterForKey(Nick("repeat"));

        client.Login(key);
        client.WaitEvent<LoginCallbackEvent>();
        // Taken before the second login, as the baseline for the check that no further balances
        // are sent. It relies on the balances of the first login having arrived by its answer.
        int balances = client.Events.OfType<PlayerAskBalanceCallbackEvent>().Count();
        client.Login(key);
        // The first answer is still in client.Events, so the predicate accepts only a different
        // object; otherwise the old answer could pass for the new one.
        client.WaitEvent<LoginCallbackEvent>(e => !ReferenceEquals(e, client.Events.OfType<LoginCallbackEvent>().First()));

        LoginCallbackEvent[] answers = client.Events.OfType<LoginCallbackEvent>().ToArray();
        Assert.Equal(new[] { 1, 1 }, answers.Select(a => a.SessionNumber.Value));
        Assert.All(answers, a => Assert.Equal((byte)LoginResult.Succes, a.Result.Value));
        // Leaves 200 ms for late balances, then compares the total with the baseline, since an
        // event that must not come can only be waited out.
        Assert.Equal(balances, client.CountAfter<PlayerAskBalanceCallbackEvent>(TimeSpan.FromMilliseconds(200)));
        // The stored number must agree with the two answers: a second session would have raised it
        // to 2.
        Assert.Equal(1, Convert.ToInt32(_fixture.Database.Scalar("SELECT SESSION_NUMBER FROM Players WHERE NICKNAME = @n", new SqlParam("n", Nick("repeat"))), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_login_of_the_account_on_a_second_connection_ends_the_first_session()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient first = server.Authorized("one");
        using GameClient second = server.Authorized("two");
        string key = first.RegisterForKey(Nick("twice"));
        first.Login(key);
        first.WaitEvent<LoginCallbackEvent>();

        second.Login(key);
        LoginCallbackEvent login = second.WaitEvent<LoginCallbackEvent>();

        Assert.Equal((byte)LoginResult.Succes, login.Result.Value);
        Assert.Equal(2, login.SessionNumber.Value);
        // The first client has nothing more to wait for in this test, so its Pump is passed to the
        // wait to keep it running until it notices the closing.
        Wait.Until(() => !first.IsConnected, "the first connection to be closed", first.Pump);
        // Compares by reference: the holder must be the very actor of the second connection, not
        // merely one with the same account id.
        Assert.Same(ActorOf(server, second), server.Application.LobbyContext!.Sessions.Holder(ActorOf(server, second).UserIdentityEx.DBId));
    }

    [Fact]
    public void Logins_of_one_account_on_two_connections_at_once_issue_the_day_s_quests_once()
    {
        using InProcessServer server = _fixture.Server();
        // Which login gets ahead depends on timing, so the race is run eight times, each on a
        // fresh account that has no quests yet.
        for (int round = 0; round < 8; round++)
        {
            using GameClient first = server.Authorized("qa" + round);
            using GameClient second = server.Authorized("qb" + round);
            string nickname = Nick("quests" + round);
            string key = first.RegisterForKey(nickname);
            long dbId = Convert.ToInt64(_fixture.Database.Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", new SqlParam("n", nickname)), CultureInfo.InvariantCulture);

            first.Login(key);
            second.Login(key);
            // Either connection may end up holding the session. The condition therefore waits
            // until no login or query is pending, finds the holder, and asks for a login answer
            // only from the client that belongs to it.
            Assert.True(Poll.Until(
                () => server.Application.LobbyContext!.Pending.Count == 0 && SQLHelper.Instance.PendingQueries == 0
                    && server.Application.LobbyContext.Sessions.Holder(dbId) is { } holder
                    && (ReferenceEquals(holder, ActorOf(server, first)) ? first : second).Events.OfType<LoginCallbackEvent>().Any(),
                frame: () => { first.Pump(); second.Pump(); }), "both logins to settle and the holder to be answered");

            Actor holding = server.Application.LobbyContext!.Sessions.Holder(dbId)!;
            // Each quest becomes "type:target:reward". Both lists are sorted as text, so neither
            // the row order nor the dictionary order affects the comparison.
            string[] stored = _fixture.Database.Rows(
                    "SELECT QUEST_TYPE, TARGET_VALUE, REWARD_VALUE FROM DAILY_ISSUED_QUESTS WHERE ID = @id", new SqlParam("id", dbId))
                .Select(r => Convert.ToInt32(r[0], CultureInfo.InvariantCulture) + ":" + r[1] + ":" + r[2]).Order().ToArray();
            string[] held = holding.DailyQuestData.Quests.Values
                .Select(q => (int)q.Identity.QuestType + ":" + q.TargetProgress + ":" + q.RewardValue).Order().ToArray();
            // A second set stored beside the first would push the count above 3; the next check
            // shows that the holder plays the stored set and not one of its own.
            Assert.Equal(3, stored.Length);
            Assert.Equal(stored, held);
        }
    }

    [Fact]
    public void A_new_connection_logs_in_with_the_stored_key_and_counts_the_next_session()
    {
        using InProcessServer server = _fixture.Server();
        // Declared outside the block so that the key outlives the first client, which is disposed
        // before the second connects.
        string key;
        using (GameClient client = server.Authorized())
        {
            key = client.RegisterForKey(Nick("again"));
            client.Login(key);
            client.WaitEvent<LoginCallbackEvent>();
        }

        using GameClient later = server.Authorized();
        later.Login(key);

        Assert.Equal(2, later.WaitEvent<LoginCallbackEvent>().SessionNumber.Value);
        // Still the starting amount: a second login does not grant it again.
        Assert.Equal(MetaGameConfig.Instance.InitialPlayerBalanceSoft, later.Balance(MoneyType.Soft));
    }

    /// <summary>
    /// Finds the actor through the user id in the client's AuthEvent. Single throws unless exactly
    /// one such event has arrived, so the client must be authorized first.
    /// </summary>
    private static Actor ActorOf(InProcessServer server, GameClient client)
    {
        int userId = client.Events.OfType<AuthEvent>().Single().UserId.Value;
        Assert.True(ActorStorage.Instance.TryGetActor(userId, out Actor actor));
        return actor;
    }

    /// <summary>
    /// The suffix is the same for the whole class, so two tests must not pass the same name.
    /// </summary>
    private string Nick(string name) => name + _fixture.Suffix;
}
