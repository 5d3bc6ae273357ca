/*
 * Tests character upgrades and the progress reset against an in-process server on a real database.
 * LoggedIn registers a player, writes the wanted stages and hard balance into its rows, logs it in
 * and returns the server's own Actor for it. Upgrade then calls that actor directly, without a
 * network message, and waits for its callback. The tests compare the reported result with the
 * stored rows and, in several cases, with the session's data, since both have to change together.
 */
using System.Globalization;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Network;
using Orvane.Network.Lobby;
using Orvane.Server.Tests.Support;

namespace Orvane.Server.Tests;

public sealed class UpgradeTests : IClassFixture<ServerDatabase>
{
    /// <summary>
    /// One schema shared by the tests of this class, while xUnit makes a new class instance for
    /// each test. Each test therefore needs a player name of its own.
    /// </summary>
    private readonly ServerDatabase _fixture;

    public UpgradeTests(ServerDatabase fixture)
    {
        _fixture = fixture;
    }

    [Fact]
    public void A_grade_upgrade_with_every_stage_at_its_maximum_raises_the_grade_resets_the_stages_and_takes_its_cost()
    {
        // The server's start reads the gameplay configs.
        using InProcessServer server = _fixture.Server();
        var grade = (CharacterGradeConfig)GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(0))!;
        (Actor actor, long id, GameClient client) = LoggedIn(server, "grade", stages: grade.GradeStages, hard: grade.GradeCost + 5);
        using GameClient connection = client;

        (CharacterUpgradeResult result, int level) = Upgrade(actor, CharacterUpgradeType.Grade);

        Assert.Equal((CharacterUpgradeResult.GradeUpgraded, 1), (result, level));
        // The wallet held GradeCost + 5, so 5 left means the cost was taken exactly once.
        Assert.Equal(5L, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0"));
        Assert.Equal(1L, Stored(id, "SELECT CHARACTER_GRADE FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0"));
        Wait.Until(() => actor.CharactersData.CharactersGradeInfo[0].GetStageSumm() == 0 && actor.CharactersData.CharactersGradeInfo[0].GradeLevel == 1, "the stages read back as 0");
    }

    [Fact]
    public void A_speed_upgrade_at_its_maximum_without_the_money_reports_no_money()
    {
        // The server's start reads the gameplay configs.
        using InProcessServer server = _fixture.Server();
        var grade = (CharacterGradeConfig)GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(0))!;
        (Actor actor, long id, GameClient client) = LoggedIn(server, "nomoney", stages: grade.GradeStages, hard: 0);
        using GameClient connection = client;

        // The stages are at GradeStages and the wallet is empty; the expected answer is the one
        // about money, with the grade still 0.
        Assert.Equal((CharacterUpgradeResult.NoMoney, 0), Upgrade(actor, CharacterUpgradeType.Param_Speed));
        Assert.Equal(0L, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0"));
    }

    [Fact]
    public void A_speed_upgrade_raises_the_stage_and_takes_the_price_of_the_next_stage()
    {
        // The server's start reads the gameplay configs.
        using InProcessServer server = _fixture.Server();
        var grade = (CharacterGradeConfig)GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(0))!;
        // The price of stage 1, the next one for a player at stage 0. The wallet gets exactly this
        // much, so the upgrade must leave 0.
        int price = CharacterGrade.Instance.GetParamGradeCost(1, grade.GradeBasePrice);
        (Actor actor, long id, GameClient client) = LoggedIn(server, "speed", stages: 0, hard: price);
        using GameClient connection = client;

        // The price the session quotes has to match the one worked out from the config before
        // anything is bought.
        Assert.Equal(price, actor.CharactersData.GetUpgradeCost(0, CharacterUpgradeType.Param_Speed));
        Assert.Equal((CharacterUpgradeResult.ParamUpgraded, 0), Upgrade(actor, CharacterUpgradeType.Param_Speed));
        // Read without waiting, so the session must already hold the new stage when the upgrade's
        // callback runs; the row below likewise.
        Assert.Equal(1, actor.CharactersData.CharactersGradeInfo[0].ParamStage_Speed);
        Assert.Equal(1L, Stored(id, "SELECT SPEED_STAGE FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0"));
        Assert.Equal(0L, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0"));
    }

    [Fact]
    public void An_upgrade_of_an_unknown_type_is_unexpected_and_takes_nothing()
    {
        using InProcessServer server = _fixture.Server();
        (Actor actor, long id, GameClient client) = LoggedIn(server, "unknown", stages: 0, hard: 1000);
        using GameClient connection = client;

        // C# lets any number be cast to an enum, so the value 7 reaches UpgradeCharacter itself.
        // The balance is ample, so a lack of money cannot be the reason for the refusal.
        Assert.Equal((CharacterUpgradeResult.Unexpected, 0), Upgrade(actor, (CharacterUpgradeType)7));
        Assert.Equal(1000L, Stored(id, "SELECT VALUE FROM PLAYERS_WALLET WHERE ID = @id AND COIN_TYPE = 0"));
    }

    [Fact]
    public void A_progress_reset_zeroes_the_rows_and_the_session_so_the_next_upgrade_and_the_grade_data_start_from_0()
    {
        // The server's start reads the gameplay configs.
        using InProcessServer server = _fixture.Server();
        var grade = (CharacterGradeConfig)GameplayConfig.GetConfig(GameplayConfig.GetGradeConfigName(0))!;
        // The player starts at stage 2 but gets only the price of stage 1, which is what the next
        // upgrade costs once the reset has brought the stages to 0.
        int price = CharacterGrade.Instance.GetParamGradeCost(1, grade.GradeBasePrice);
        (Actor actor, long id, GameClient client) = LoggedIn(server, "reset", stages: 2, hard: price);
        using GameClient connection = client;

        client.Send(new ResetProgress());
        Wait.Until(() => actor.CharactersData.CharactersGradeInfo[0].GetStageSumm() == 0, "the session's stages back at 0");

        // The four stages were 2 each, a sum of 8 before the reset.
        Assert.Equal(0L, Stored(id, "SELECT SPEED_STAGE + ACCELERATION_STAGE + COOLDOWN_STAGE + PUNCH_STAGE FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0"));
        client.Send(new CharacterGradeDataRequest());
        CharacterGradeDataEvent grades = client.WaitEvent<CharacterGradeDataEvent>();
        // Single also requires that the reply lists character 0 exactly once.
        Orvane.Gameplay.World.Transmit.CharacterGradeDataParam first = grades.CharactersInfo.Params.Single(c => c.CharacterId.Value == 0);
        Assert.Equal((0, 0), (first.Stage_Speed.Value, first.Stage_Acceleration.Value));
        Assert.Equal((CharacterUpgradeResult.ParamUpgraded, 0), Upgrade(actor, CharacterUpgradeType.Param_Speed));
        // An upgrade still counting from the old stage 2 would not store 1 here.
        Assert.Equal(1L, Stored(id, "SELECT SPEED_STAGE FROM PlayerCharacterGrade WHERE ID = @id AND CHARACTER_ID = 0"));
    }

    private static (CharacterUpgradeResult, int) Upgrade(Actor actor, CharacterUpgradeType type)
    {
        // Turns the callback into a result the test can block on. TrySetResult ignores a second
        // call, and the wait below limits a callback that never comes to 10 s.
        var done = new TaskCompletionSource<(CharacterUpgradeResult, int)>();
        actor.CharactersData.UpgradeCharacter(0, type, (result, level, _) => done.TrySetResult((result, level)));
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(10)), "the upgrade did not complete");
        return done.Task.Result;
    }

    /// <summary>A logged-in player whose character 0 has the given stages and whose hard balance is the given one.</summary>
    private (Actor, long, GameClient) LoggedIn(InProcessServer server, string name, int stages, int hard)
    {
        GameClient client = server.Authorized();
        string nickname = name + _fixture.Suffix;
        string key = client.RegisterForKey(nickname);
        // The database ID, found by nickname; it is used for the rows, while the session is looked
        // up by the user id from AuthEvent.
        long id = Convert.ToInt64(_fixture.Database.Scalar("SELECT ID FROM Players WHERE NICKNAME = @n", new SqlParam("n", nickname)), CultureInfo.InvariantCulture);
        // Written after registration has made the rows and before the login, so that the session
        // loads these values. The same number goes into all four stages.
        _fixture.Database.Execute(
            "UPDATE PlayerCharacterGrade SET SPEED_STAGE = @s, ACCELERATION_STAGE = @s, COOLDOWN_STAGE = @s, PUNCH_STAGE = @s WHERE ID = @id AND CHARACTER_ID = 0",
            new SqlParam("s", stages), new SqlParam("id", id));
        _fixture.Database.Execute("UPDATE PLAYERS_WALLET SET VALUE = @v WHERE ID = @id AND COIN_TYPE = 0", new SqlParam("v", hard), new SqlParam("id", id));
        client.Login(key);
        client.WaitEvent<LoginCallbackEvent>();
        client.WaitEvent<PlayerAskBalanceCallbackEvent>(e => e.MoneyType.Value == (byte)MoneyType.Hard);
        int userId = client.Events.OfType<AuthEvent>().Single().UserId.Value;
        // The server runs in this process, so its actor can be fetched straight from the static
        // storage.
        Assert.True(ActorStorage.Instance.TryGetActor(userId, out Actor actor));
        Wait.Until(() => actor.CharactersData.CharactersGradeInfo.ContainsKey(0), "the grade rows");
        // The caller has to dispose the client. The tests do so through a second variable declared
        // after the server, so the client is disposed first.
        return (actor, id, client);
    }

    /// <summary>
    /// Scalar gives null for a missing row or a NULL, and Convert.ToInt64 makes that 0, so a 0 can
    /// mean either of these or a stored 0.
    /// </summary>
    private long Stored(long id, string sql) => Convert.ToInt64(_fixture.Database.Scalar(sql, new SqlParam("id", id)), CultureInfo.InvariantCulture);
}
