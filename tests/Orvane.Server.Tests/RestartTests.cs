/*
 * Checks that gifts and queued rewards work from the first request after a server start, even when
 * the tables behind them are slow to read. Most tests note a wallet value, let the server act and
 * compare the stored value with the expected gain. Two of them slow the server down on purpose: a
 * separate connection locks a table, Waiting confirms in the process list that the server's read
 * is stuck on it, and the lock is released once the early request has been made. Registration and
 * the first wallet reading must come before such a lock.
 */
using System.Globalization;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;

namespace Orvane.Server.Tests;

/// <summary>What a player meets first after every server start: the gift calendar and the reward queue are already read.</summary>
public sealed class RestartTests : IClassFixture<ServerDatabase>
{
    private readonly ServerDatabase _fixture;

    public RestartTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void The_first_gift_opened_after_a_start_pays_the_prizes_of_day_0()
    {
        using InProcessServer server = _fixture.Server();
        (GameClient client, long id) = LoggedIn(server, "gift");
        using GameClient connection = client;
        // Coin type 1 is the soft money. It is read after the login, so the difference below comes
        // from the gift alone.
        long softBefore = Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1");

        client.Send(new OnPlayerGiftTryOpenRequest());
        DailyGiftOpenResultEvent opened = client.WaitEvent<DailyGiftOpenResultEvent>();

        // Day 0 of the shipped calendar: character 0 and 500 soft money.
        Assert.Equal((byte)DailyGiftOpenResult.Successful, opened.Result.Value);
        Assert.Equal(softBefore + 500, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1"));
        Assert.Equal(1L, Stored(id, "SELECT UNLOCKED FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0"));
        // A new account starts at day 0, so 1 shows that opening the gift moved the calendar on by
        // one.
        Assert.Equal(1L, Stored(id, "SELECT DAY FROM PlayerDailyGift WHERE ID = @id"));
    }

    [Fact]
    public void A_gift_opened_while_the_calendar_is_still_being_read_waits_for_it_and_pays_the_prizes_of_day_0()
    {
        // The key has to outlive the first server, whose only task here is to create the account
        // before the calendar is locked.
        string key;
        using (InProcessServer before = _fixture.Server())
        using (GameClient client = before.Authorized())
        {
            key = client.RegisterForKey(Nick("held"));
        }

        long id = IdOf(Nick("held"));
        long softBefore = Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1");

        // The calendar's table is locked before the server starts, so its first read of the calendar waits.
        using var holder = new MySqlConnector.MySqlConnection(ConnectionBuilder.GetMysqlConnection(_fixture.Database.Settings));
        holder.Open();
        // The lock belongs to this connection's session, so the same connection must stay open
        // until it unlocks. Until then it can reach only the locked table, which is why the other
        // queries go through the fixture.
        Run(holder, "LOCK TABLES DAILY_GIFT_INFO WRITE;");

        // A statement time-out far past the steps below, so the held read cannot time out however slow the machine is.
        DatabaseSettings settings = _fixture.Database.Settings;
        using InProcessServer restarted = new(new DatabaseSettings
        {
            Host = settings.Host, Port = settings.Port, User = settings.User, Password = settings.Password, Catalog = settings.Catalog,
            CommandTimeoutSeconds = 120,
        });
        // Without this wait the player might act before the server has begun its read, and the
        // test would not show what happens during it.
        Wait.Until(() => CalendarReadsWaiting() > 0, "the server's read of the calendar to wait on the lock");
        using GameClient player = restarted.Authorized();
        player.Login(key);
        // The login must succeed although the calendar is still locked; only the gift depends on
        // it.
        Assert.Equal((byte)LoginResult.Succes, player.WaitEvent<LoginCallbackEvent>().Result.Value);
        player.Send(new OnPlayerGiftTryOpenRequest());

        // No answer from an empty calendar: the opening waits while the read does.
        Assert.Equal(0, player.CountAfter<DailyGiftOpenResultEvent>(TimeSpan.FromSeconds(1)));
        // The read is still stuck after the quiet second, so the silence was due to the lock and
        // not to a request that got lost.
        Assert.Equal(1L, CalendarReadsWaiting());
        Run(holder, "UNLOCK TABLES;");

        // The request sent before the unlocking is the one answered here; the player does not ask
        // again.
        DailyGiftOpenResultEvent opened = player.WaitEvent<DailyGiftOpenResultEvent>();
        Assert.Equal((byte)DailyGiftOpenResult.Successful, opened.Result.Value);
        Assert.Equal(softBefore + 500, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1"));
        Assert.Equal(1L, Stored(id, "SELECT UNLOCKED FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0"));
        Assert.Equal(1L, Stored(id, "SELECT DAY FROM PlayerDailyGift WHERE ID = @id"));
    }

    [Fact]
    public void A_gift_opened_the_moment_the_login_is_answered_finds_the_wallet_read_and_pays()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient player = server.Authorized();
        string key = player.RegisterForKey(Nick("atonce"));
        long id = IdOf(Nick("atonce"));
        // Has to be read before the lock, which would hold up this query too.
        long softBefore = Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1");

        // The wallet's table is locked, so the login's read of the balances waits; the client opens its gift the
        // moment the login is answered, as a quick player does from the gift window that opens by itself.
        using var holder = new MySqlConnector.MySqlConnection(ConnectionBuilder.GetMysqlConnection(_fixture.Database.Settings));
        holder.Open();
        Run(holder, "LOCK TABLES PLAYERS_WALLET WRITE;");
        // Set before the login is sent, so that the answer cannot slip past the handler.
        player.OnEvent = e =>
        {
            if (e is LoginCallbackEvent)
            {
                player.Send(new OnPlayerGiftTryOpenRequest());
            }
        };
        player.Login(key);
        // Shows that the login has reached its wallet read before the second below starts to
        // count.
        Wait.Until(() => Waiting("FROM PLAYERS_WALLET") > 0, "the login's read of the wallet to wait on the lock");
        // The count itself is not used. The call gives the client a second under the lock, in
        // which a login answered too early would set off the gift request before the wallet is
        // read.
        player.CountAfter<LoginCallbackEvent>(TimeSpan.FromSeconds(1));
        Run(holder, "UNLOCK TABLES;");

        Assert.Equal((byte)LoginResult.Succes, player.WaitEvent<LoginCallbackEvent>().Result.Value);
        Assert.Equal((byte)DailyGiftOpenResult.Successful, player.WaitEvent<DailyGiftOpenResultEvent>().Result.Value);
        // Ending at 500 above the earlier value shows that the gift was added to the stored
        // balance, not to an empty wallet.
        Assert.Equal(softBefore + 500, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 1"));
    }

    [Fact]
    public void The_first_gift_data_asked_after_a_start_lists_the_week()
    {
        using InProcessServer server = _fixture.Server();
        (GameClient client, _) = LoggedIn(server, "giftdata");
        using GameClient connection = client;

        client.Send(new DailyGiftDataRequest());
        DailyGiftDataEvent data = client.WaitEvent<DailyGiftDataEvent>();

        Assert.Equal(
            Convert.ToInt32(_fixture.Database.Scalar("SELECT COUNT(*) FROM DAILY_GIFT_INFO WHERE WEEK = 0"), CultureInfo.InvariantCulture),
            data.GiftInfos.Count);
        // The count alone could be met by rows of another week, so the week of each entry is
        // checked too.
        Assert.All(data.GiftInfos.Params, g => Assert.Equal(0, g.Week.Value));
    }

    [Fact]
    public void Tournament_rewards_queued_before_a_restart_are_paid_at_the_next_login()
    {
        // Key and id are kept from the first server, which is gone before the rewards are queued;
        // the restarted one can know of them only from the table.
        string key;
        long id;
        using (InProcessServer before = _fixture.Server())
        using (GameClient client = before.Authorized())
        {
            key = client.RegisterForKey(Nick("queued"));
            id = IdOf(Nick("queued"));
        }

        // What a daily reset queued for the player while it was away (two days: 700 and 250).
        _fixture.Database.Execute("INSERT INTO TOURNAMENT_REWARD_QUEUE (ID, VALUE) VALUES (@id, 700), (@id, 250);", new SqlParam("id", id));
        // Coin type 0 is the hard money. It is read before the login, because the login itself
        // pays the rewards.
        long hardBefore = Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0");

        using InProcessServer restarted = _fixture.Server();
        using GameClient player = restarted.Authorized();
        player.Login(key);
        Assert.Equal((byte)LoginResult.Succes, player.WaitEvent<LoginCallbackEvent>().Result.Value);
        // Other notifications may arrive as well, so the wait picks out the one for the tournament
        // reward.
        NotificationEvent paid = player.WaitEvent<NotificationEvent>(e => e.NotificationType.Value == (byte)NotificationTypes.DailyTournamentReward);

        // The two queued rows are paid as one sum in a single argument: 700 + 250 = 950.
        Assert.Equal(new[] { "950" }, paid.Args.Params.Select(a => a.Value));
        Assert.Equal(hardBefore + 950, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0"));
        // The queue must be empty afterwards, or the next login would pay the same rewards again.
        Assert.Equal(0L, Stored(id, "SELECT COUNT(*) FROM TOURNAMENT_REWARD_QUEUE WHERE ID = @id"));
    }

    /// <summary>
    /// Registers, logs in and returns the client together with the account id. The client is still
    /// open and belongs to the caller, which has to dispose it; the tests do so through their
    /// connection variable.
    /// </summary>
    private (GameClient, long) LoggedIn(InProcessServer server, string name)
    {
        GameClient client = server.Authorized();
        string key = client.RegisterForKey(Nick(name));
        client.Login(key);
        Assert.Equal((byte)LoginResult.Succes, client.WaitEvent<LoginCallbackEvent>().Result.Value);
        return (client, IdOf(Nick(name)));
    }

    private string Nick(string name) => name + _fixture.Suffix;

    /// <summary>
    /// Counts by matching the statement's text, so it depends on how the server words its query.
    /// Waiting leaves out its own connection, since its search would otherwise be able to count
    /// itself.
    /// </summary>
    private long CalendarReadsWaiting() => Waiting("FROM DAILY_GIFT_INFO");

    // Statements of this schema under way whose text holds that text (waiting on a lock, when one is held).
    private long Waiting(string text) => Convert.ToInt64(
        _fixture.Database.Scalar(
            "SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE DB = DATABASE() AND ID <> CONNECTION_ID() AND COMMAND = 'Query' AND INFO LIKE @text",
            new SqlParam("text", "%" + text + "%")),
        CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs on the connection it is given and not through the fixture, because a table lock holds
    /// only for the session that took it.
    /// </summary>
    private static void Run(MySqlConnector.MySqlConnection connection, string sql)
    {
        using var command = new MySqlConnector.MySqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A null result would become 0 here instead of failing, so the nickname must already be
    /// registered.
    /// </summary>
    private long IdOf(string nickname) => Convert.ToInt64(_fixture.Database.Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", new SqlParam("n", nickname)), CultureInfo.InvariantCulture);

    private long Stored(long id, string sql) => Convert.ToInt64(_fixture.Database.Scalar(sql, new SqlParam("id", id)), CultureInfo.InvariantCulture);
}
