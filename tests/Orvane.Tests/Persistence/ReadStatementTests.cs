/*
 * Writes known rows with plain SQL, reads them back through the facade and compares the records it
 * builds. Each test registers its own player, so tests sharing the fixture's database do not see
 * each other's rows. The reads differ in how they report a missing row: a player lookup calls
 * NotExist, while the gift, grade and reward reads succeed with null, an empty dictionary or zero.
 * Several stored values lie beyond the int range or outside the known enum members to pin down
 * those edges.
 */
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.General.MetaGame.DailyQuest;
using Orvane.Tests.Database;
using Quenk;

namespace Orvane.Tests.Persistence;

/// <summary>The facade's reads: the records they build from real rows, and what "no row" gives.</summary>
public sealed class ReadStatementTests : IClassFixture<DatabaseFixture>
{
    private readonly TestDatabase _db;

    public ReadStatementTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    [Fact]
    public void A_player_is_found_by_key_and_by_nickname_and_an_unknown_key_is_not_exist()
    {
        long id = Players.Register(_db, "find");
        // Makes a 64-character key: 60 letters and the last four digits of the id, padded with
        // zeros. Id 7 ends in 0007 and id 12345 in 2345, so keys of different players differ
        // unless their ids share the last four digits.
        string key = new string('C', 60) + id.ToString("D4", System.Globalization.CultureInfo.InvariantCulture)[^4..];
        _db.Execute("UPDATE Players SET SECRET_KEY = @KEY, SESSION_NUMBER = 4, SELECTED_CHAR_ID = 2 WHERE ID = @ID;", new SqlParam("@KEY", key), new SqlParam("@ID", id));
        // Register returns only the id, and the nickname has a random part, so it is read from the
        // table.
        string nick = (string)_db.Scalar("SELECT NICKNAME FROM Players WHERE ID = @ID;", new SqlParam("@ID", id))!;

        // Both lookups must build the same record, whichever column found the row.
        foreach ((string value, string field) in new[] { (key, Names.Players.SECRET_KEY), (nick, Names.Players.NICKNAME) })
        {
            var found = new Outcome<PlayerParam>();
            _db.Facade.SelectPlayer(value, field, found.Value, found.NotExist, found.Fail);
            PlayerParam player = found.WaitValue()!;
            Assert.Equal((id, nick, 4, (byte)2), (player.Id, player.NickName, player.SessionNumber, player.SelectedCharacterId));
            Assert.True(player.LastSeenDate >= player.EnterDate);
        }

        var missing = new Outcome<PlayerParam>();
        // Has the length of a real key but cannot equal the one stored above, which begins with C.
        _db.Facade.SelectPlayer(new string('F', 64), Names.Players.SECRET_KEY, missing.Value, missing.NotExist, missing.Fail);
        Assert.Equal("notExist", missing.Wait().Kind);
    }

    [Fact]
    public void Players_are_found_by_the_two_key_columns_only()
    {
        // The second argument names a column, which cannot be bound as a parameter, so other text
        // must be refused. Placed before a comparison, this one would give ID = 1 OR 1 = '1',
        // which is true for each row. The exception comes while the query is built, before a
        // database is involved.
        Assert.Throws<ArgumentException>(() => Queries.SelectPlayer("1", "ID = 1 OR 1"));
    }

    [Theory]
    [InlineData("taken", "exist")]
    [InlineData("free", "notExist")]
    [InlineData("", "notExist")]
    public void A_nickname_exists_only_when_a_player_holds_it_and_it_is_not_empty(string which, string expected)
    {
        long id = Players.Register(_db, "nick");
        string nick = (string)_db.Scalar("SELECT NICKNAME FROM Players WHERE ID = @ID;", new SqlParam("@ID", id))!;
        if (which == string.Empty)
        {
            // Nicknames are unique, so a row with the empty name left by an earlier run would make
            // the update below fail. The update then gives a real player that name: the expected
            // notExist comes from the rule for empty names and not from a missing row.
            _db.Execute("DELETE FROM Players WHERE NICKNAME = '';");
            _db.Execute("UPDATE Players SET NICKNAME = '' WHERE ID = @ID;", new SqlParam("@ID", id));
            nick = string.Empty;
        }
        else if (which == "free")
        {
            // Registered names end in ten hexadecimal digits, so a name with this suffix is held
            // by nobody.
            nick += "_free";
        }

        var outcome = new Outcome();
        // The callback for an existing name is labelled "exist", so the label that arrives can be
        // compared directly with the expected text of the case.
        _db.Facade.IsPlayerNicknameExist(nick, outcome.Other("exist"), outcome.NotExist, outcome.Fail);
        Assert.Equal(expected, outcome.Wait());
    }

    [Fact]
    public void Character_grades_come_back_by_character_with_stages_and_unlock()
    {
        long id = Players.Register(_db, "grade");
        // The four stages are 1, 2, 3 and 4, so two swapped columns would show. Only character 2
        // is changed; character 0 stays locked as registered.
        _db.Execute("UPDATE PlayerCharacterGrade SET CHARACTER_GRADE = 3, SPEED_STAGE = 1, ACCELERATION_STAGE = 2, COOLDOWN_STAGE = 3, PUNCH_STAGE = 4, UNLOCKED = TRUE WHERE ID = @ID AND CHARACTER_ID = 2;", new SqlParam("@ID", id));

        var outcome = new Outcome<Dictionary<byte, CharacterUpgradableParams>>();
        _db.Facade.SelectCharacterGradeData(id, outcome.Value, outcome.Fail);
        Dictionary<byte, CharacterUpgradableParams> grades = outcome.WaitValue()!;

        // A dictionary promises no order of its keys, so they are sorted before the comparison.
        Assert.Equal(new byte[] { 0, 1, 2 }, grades.Keys.Order().ToArray());
        CharacterUpgradableParams two = grades[2];
        // The last 0 is Max_ParamStage, which this read leaves at zero.
        Assert.Equal((3, 1, 2, 3, 4, true, 0), (two.GradeLevel, (int)two.ParamStage_Speed, (int)two.ParamStage_Acceleration, (int)two.ParamStage_Cooldown, (int)two.ParamStage_PunchForce, two.Unlocked, (int)two.Max_ParamStage));
        Assert.False(grades[0].Unlocked);

        var none = new Outcome<Dictionary<byte, CharacterUpgradableParams>>();
        // An id far above the registered one has no rows. That must arrive as a success with an
        // empty dictionary, not as a failure.
        _db.Facade.SelectCharacterGradeData(id + 1_000_000, none.Value, none.Fail);
        Assert.Empty(none.WaitValue()!);
    }

    [Fact]
    public void A_wallet_comes_back_in_row_order_and_an_unknown_money_type_keeps_its_number()
    {
        long id = Players.Register(_db, "wallet");
        // Type 7 is not one of the two that registration writes, and 12345678901 is above the int
        // limit of 2147483647, so the amount must travel as a long.
        _db.Execute("INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (@ID, 7, 12345678901);", new SqlParam("@ID", id));

        var outcome = new Outcome<Queue<PlayerWalletParam>>();
        _db.Facade.SelectPlayerWallet(id, outcome.Value, outcome.Fail);
        // The type is compared as a number, because 7 must come through unchanged even without a
        // matching enum member.
        var rows = outcome.WaitValue()!.Select(w => (w.Id, (int)w.MoneyType, w.Value)).ToArray();

        Assert.Equal(new[] { (id, 0, Players.HARD), (id, 1, Players.SOFT), (id, 7, 12345678901L) }, rows);
    }

    [Fact]
    public void The_gift_row_is_read_and_a_player_without_one_gets_no_record()
    {
        long id = Players.Register(_db, "gift");
        // An update is enough here: the database itself adds the gift row when the player row is
        // inserted.
        _db.Execute("UPDATE PlayerDailyGift SET DAY = 4, WEEK = 1, RECIEVE_COUNT = 11, LAST_RECIEVED_DATE = '2026-05-06 07:08:09' WHERE ID = @ID;", new SqlParam("@ID", id));

        var outcome = new Outcome<PlayerDailyGiftParam?>();
        _db.Facade.SelectPlayerDailyGift(id, outcome.Value, outcome.Fail);
        PlayerDailyGiftParam gift = outcome.WaitValue()!;
        Assert.Equal((id, 4, 1, 11, new DateTime(2026, 5, 6, 7, 8, 9)), (gift.Id, gift.Day, gift.Week, gift.RecieveCount, gift.LastRecievedDate));

        _db.Execute("DELETE FROM PlayerDailyGift WHERE ID = @ID;", new SqlParam("@ID", id));
        var none = new Outcome<PlayerDailyGiftParam?>();
        _db.Facade.SelectPlayerDailyGift(id, none.Value, none.Fail);
        // Kind and value are checked together: a missing row is a success that carries null, so
        // callers must test the value.
        Assert.Equal(("succes", (PlayerDailyGiftParam?)null), none.Wait());
    }

    [Fact]
    public void The_gift_calendar_comes_back_by_week_then_day_and_opens_with_a_character()
    {
        var outcome = new Outcome<Queue<DailyGiftInfoParam>>();
        _db.Facade.SelectDailyGiftInfos(outcome.Value, outcome.Fail);
        DailyGiftInfoParam[] infos = outcome.WaitValue()!.ToArray();

        // The result is compared with a sorted copy of itself, which checks the order without
        // fixing the calendar's contents.
        Assert.Equal(infos.OrderBy(i => i.Week).ThenBy(i => i.Day).Select(i => (i.Week, i.Day)), infos.Select(i => (i.Week, i.Day)));
        Assert.Contains(infos, i => i is { Week: 0, Day: 0, GiftType: GiftTypes.Character, Value: 0 });
    }

    [Fact]
    public void The_current_date_is_the_database_clock()
    {
        var outcome = new Outcome<DateTime>();
        _db.Facade.SelectCurrentDate(outcome.Value, outcome.Fail);
        DateTime database = outcome.WaitValue();
        DateTime direct = Convert.ToDateTime(_db.Scalar("SELECT NOW();"), System.Globalization.CultureInfo.InvariantCulture);

        // The direct reading is taken second, so the difference is not expected to be negative.
        // NOW() has whole seconds, so 0 is a normal result, and 5 leaves room for a slow run.
        Assert.InRange((direct - database).TotalSeconds, 0, 5);
    }

    [Fact]
    public void Quest_reward_queue_sums_the_players_rows_and_is_zero_without_any()
    {
        long id = Players.Register(_db, "qsum");
        var none = new Outcome<long>();
        _db.Facade.SelectDailyQuestRewardQueue(id, none.Value, none.Fail);
        // SQL's SUM over no rows is NULL, which must reach the caller as 0.
        Assert.Equal(0, none.WaitValue());

        _db.Execute("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@ID, 30), (@ID, 120), (@ID, 2147483647);", new SqlParam("@ID", id));
        var sum = new Outcome<long>();
        _db.Facade.SelectDailyQuestRewardQueue(id, sum.Value, sum.Fail);
        // 30 + 120 + 2147483647 = 2147483797 no longer fits an int. The L suffix makes the
        // expected sum a long as well.
        Assert.Equal(150L + int.MaxValue, sum.WaitValue());
    }

    [Fact]
    public void Stored_quests_come_back_on_the_pool_identities_and_an_unknown_kind_is_skipped_with_a_warning()
    {
        long id = Players.Register(_db, "quests");
        // Of the three rows, type 200 has no quest in the pool. It stands between two known ones,
        // so the read must go on after skipping it.
        _db.Execute("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE) VALUES (@ID, 3, 1, 4, 40), (@ID, 200, 0, 1, 10), (@ID, 1, 2, 2, 60);", new SqlParam("@ID", id));

        using LogCapture log = LogCapture.Begin();
        var outcome = new Outcome<DailyQuestInfo[]>();
        _db.Facade.SelectDailyQuests(id, outcome.Value, outcome.Fail);
        DailyQuestInfo[] quests = outcome.WaitValue()!;

        // Row type 1 with 2 of 2 becomes a completed WinXGames, and type 3 with 1 of 4 an open
        // PunchEnemyXTimes. Sorting by type keeps the check independent of the order of the rows.
        Assert.Equal(
            new[] { (DailyQuestTypes.WinXGames, 2, 2, 60, true), (DailyQuestTypes.PunchEnemyXTimes, 1, 4, 40, false) },
            quests.Select(q => (q.Identity.QuestType, q.CurrentProgress, q.TargetProgress, q.RewardValue, q.IsCompleted)).OrderBy(q => q.Item1));
        // Checks for the same object, not an equal one: stored quests must point at the shared
        // identity that FindByQuestType returns.
        Assert.All(quests, q => Assert.Same(DailyQuestIdentity.FindByQuestType(q.Identity.QuestType), q.Identity));
        Assert.True(log.Contains("unknown type 200", Log.Level.Warning));
    }
}
