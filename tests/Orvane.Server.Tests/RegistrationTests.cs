/*
 * Registers players over an in-process server and reads the tables directly to see what was
 * stored. The tests for refused and failed registrations compare the row counts from Everything
 * before and after, which works because xUnit runs the tests of one class one after another, and
 * the schema is theirs alone. Accounts from earlier tests remain, so checks on a single account go
 * by its id or nickname.
 */
using System.Globalization;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Orvane.MetaGame;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;
using Quenk;

namespace Orvane.Server.Tests;

/// <summary>
/// What a registration stores: the whole account or, when the nickname is taken or the database fails partway,
/// nothing. The class has a schema of its own: one test renames a table the registration writes.
/// </summary>
public sealed class RegistrationTests : IClassFixture<ServerDatabase>
{
    private readonly ServerDatabase _fixture;

    public RegistrationTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void A_registration_stores_the_row_the_balances_a_locked_row_per_character_the_gift_and_tournament_rows_and_the_key()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();

        string key = client.RegisterForKey(Nick("whole"));
        // The other tables refer to the account by this id, so it is looked up once by nickname.
        long id = Convert.ToInt64(Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", Nick("whole")), CultureInfo.InvariantCulture);

        Assert.Equal(PlayerParamExtension.HashAccountKey(key), Scalar("SELECT SECRET_KEY FROM Players WHERE ID = @n", id));
        Assert.Equal(
            new[] { "0:" + MetaGameConfig.Instance.InitialPlayerBalanceHard, "1:" + MetaGameConfig.Instance.InitialPlayerBalanceSoft },
            _fixture.Database.Rows("SELECT COIN_TYPE, VALUE FROM PLAYERS_WALLET WHERE ID = @n ORDER BY COIN_TYPE", new SqlParam("n", id)).Select(r => r[0] + ":" + r[1]));
        // Sorted by number to match the ORDER BY of the query below; the config keys may come in
        // another order.
        int[] characters = GameplayConfig.CharacterConfigsKeys.Select(GameplayConfig.GetConfig).OfType<ICharacterConfig>().Select(c => (int)c.Id).Order().ToArray();
        // The five numbers are the grade and the four stages, the last word the unlocked flag:
        // character 3 must read "3:0 0 0 0 0 False". The flag goes through Convert.ToBoolean so
        // that the text does not depend on the column type the driver returns.
        Assert.Equal(
            characters.Select(c => c + ":0 0 0 0 0 False"),
            _fixture.Database.Rows(
                    "SELECT CHARACTER_ID, CHARACTER_GRADE, SPEED_STAGE, ACCELERATION_STAGE, COOLDOWN_STAGE, PUNCH_STAGE, UNLOCKED FROM PlayerCharacterGrade WHERE ID = @n ORDER BY CHARACTER_ID",
                    new SqlParam("n", id))
                .Select(r => r[0] + ":" + r[1] + " " + r[2] + " " + r[3] + " " + r[4] + " " + r[5] + " " + Convert.ToBoolean(r[6], CultureInfo.InvariantCulture)));
        // The starting values are part of the condition, so a row with another day or week would
        // give 0 and fail just as a missing row does.
        Assert.Equal(1L, Count("SELECT COUNT(*) FROM PlayerDailyGift WHERE ID = @n AND DAY = 0 AND WEEK = 0", id));
        Assert.Equal(1L, Count("SELECT COUNT(*) FROM Tournament WHERE ID = @n AND SCORE = 0", id));
    }

    [Fact]
    public void A_taken_nickname_stores_nothing_and_leaves_the_holder_s_account_as_it_was()
    {
        using InProcessServer server = _fixture.Server();
        using GameClient first = server.Authorized("a");
        using GameClient second = server.Authorized("b");
        string key = first.RegisterForKey(Nick("held"));
        // Taken after the first registration, so any difference later comes from the refused one.
        string[] before = Everything();

        second.Register(Nick("held"));
        RegistrationCallback answer = second.WaitEvent<RegistrationCallback>();

        Assert.Equal((byte)RegistrationResult.NicknameAlreadyExist, answer.Result.Value);
        Assert.Equal(before, Everything());
        // Row counts would not show an overwritten key, so the holder's hash is checked as well.
        Assert.Equal(PlayerParamExtension.HashAccountKey(key), Scalar("SELECT SECRET_KEY FROM Players WHERE NICKNAME = @n", Nick("held")));
    }

    [Fact]
    public void A_registration_the_database_fails_partway_stores_nothing_and_the_nickname_stays_free()
    {
        // The statement that meets the missing table logs its failure from the server's own threads.
        using LogCapture log = LogCapture.Begin().Expect("MySQL error NoSuchTable");
        using InProcessServer server = _fixture.Server();
        using GameClient client = server.Authorized();
        // Must come before the rename, because Everything also counts the table that is about to
        // go missing.
        string[] before = Everything();
        _fixture.Database.Execute("RENAME TABLE PlayerCharacterGrade TO PlayerCharacterGrade_away");
        try
        {
            client.Register(Nick("partway"));
            RegistrationCallback failed = client.WaitEvent<RegistrationCallback>();

            Assert.Equal((byte)RegistrationResult.SomethingWentWront, failed.Result.Value);
            Assert.Equal(string.Empty, failed.SecretKey.Value);
        }
        finally
        {
            // Put back even when an assertion fails: Everything reads the table below, and the
            // other tests of the class share this schema.
            _fixture.Database.Execute("RENAME TABLE PlayerCharacterGrade_away TO PlayerCharacterGrade");
        }

        Assert.Equal(before, Everything());
        // Single confirms that the failure was answered exactly once. The object is kept so that
        // the next wait can tell the new answer from this one.
        RegistrationCallback first = client.Events.OfType<RegistrationCallback>().Single();
        // The same nickname on the same connection: a row left over from the failure would make it
        // taken.
        client.Register(Nick("partway"));
        RegistrationCallback again = client.WaitEvent<RegistrationCallback>(e => !ReferenceEquals(e, first));
        Assert.Equal((byte)RegistrationResult.Succes, again.Result.Value);
        // The login shows that the second attempt left an account that can be used, not just a
        // success code.
        client.Login(again.SecretKey.Value!);
        Assert.Equal((byte)LoginResult.Succes, client.WaitEvent<LoginCallbackEvent>().Result.Value);
    }

    /// <summary>Every row count an account adds to.</summary>
    private string[] Everything() => new[] { "Players", "PLAYERS_WALLET", "PlayerCharacterGrade", "PlayerDailyGift", "Tournament" }
        .Select(table => table + ": " + Count("SELECT COUNT(*) FROM " + table, 0)).ToArray();

    private object? Scalar(string sql, object value) => _fixture.Database.Scalar(sql, new SqlParam("n", value));

    /// <summary>
    /// Turns whichever number type the driver returns into a long, so that it compares with
    /// literals such as 1L; a null result becomes 0.
    /// </summary>
    private long Count(string sql, object value) => Convert.ToInt64(Scalar(sql, value), CultureInfo.InvariantCulture);

    private string Nick(string name) => name + _fixture.Suffix;
}
