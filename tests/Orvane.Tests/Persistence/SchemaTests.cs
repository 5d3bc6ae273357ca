/*
 * Checks rules that the database keeps by itself, using plain SQL without the facade. One test
 * inserts a player and looks for the rows that a trigger adds, one inserts twice to meet each
 * unique key, and one runs the schema file again and counts the fixed rows. The tests share the
 * fixture's database, so they work on names and ids of their own.
 */
using System.Globalization;
using MySqlConnector;
using Orvane.General.DB;
using Orvane.Tests.Database;

namespace Orvane.Tests.Persistence;

/// <summary>The schema file on the real database: constraints, the new-player trigger and the rows that must exist.</summary>
public sealed class SchemaTests : IClassFixture<DatabaseFixture>
{
    private readonly TestDatabase _db;

    public SchemaTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    [Fact]
    public void A_new_player_row_gets_its_gift_and_tournament_rows_from_the_database()
    {
        _db.Execute("INSERT INTO Players (GPGS_ID, NICKNAME, ENTER_DATE, LAST_SEEN_DATE) VALUES ('-1', 'trigger_probe', NOW(), NOW());");
        long id = Convert.ToInt64(_db.Scalar("SELECT ID FROM Players WHERE NICKNAME = 'trigger_probe';"), CultureInfo.InvariantCulture);

        // Single fails on no row and on two, so the trigger must add exactly one.
        object?[] gift = Assert.Single(_db.Rows("SELECT DAY, WEEK, RECIEVE_COUNT, LAST_RECIEVED_DATE FROM PlayerDailyGift WHERE ID = @ID;", new SqlParam("@ID", id)));
        Assert.Equal(new object?[] { 0, 0, 0 }, gift[..3]);
        // The date depends on the clock, so it is only checked for being set.
        Assert.NotNull(gift[3]);
        object?[] tournament = Assert.Single(_db.Rows("SELECT SCORE, SAVED_SCORE, SEASON_INFO FROM Tournament WHERE ID = @ID;", new SqlParam("@ID", id)));
        Assert.Equal(0, tournament[0]);
        Assert.Equal(0, tournament[1]);
        Assert.False(string.IsNullOrEmpty((string?)tournament[2]));
    }

    [Theory]
    [InlineData("INSERT INTO Players (GPGS_ID, NICKNAME, ENTER_DATE, LAST_SEEN_DATE) VALUES ('-1', 'twin', NOW(), NOW());")]
    [InlineData("INSERT INTO Players (GPGS_ID, NICKNAME, ENTER_DATE, LAST_SEEN_DATE, SECRET_KEY) VALUES ('-1', 'keyholder_@N', NOW(), NOW(), REPEAT('A', 64));")]
    [InlineData("INSERT INTO PlayerCharacterGrade (ID, CHARACTER_ID) VALUES (900001, 3);")]
    [InlineData("INSERT INTO PLAYERS_WALLET (ID, COIN_TYPE, VALUE) VALUES (900001, 1, 10);")]
    [InlineData("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE) VALUES (900001, 2);")]
    [InlineData("INSERT INTO PlayerDailyGift (ID, LAST_RECIEVED_DATE) VALUES (900001, NOW());")]
    [InlineData("INSERT INTO Tournament (ID, SEASON_INFO) VALUES (900001, 'x');")]
    public void A_second_row_where_one_is_the_rule_is_refused(string insert)
    {
        string label = Guid.NewGuid().ToString("N")[..8];
        // Removes what an earlier case or run left under this id, since the first insert of each
        // case has to succeed.
        _db.Execute("DELETE FROM PlayerCharacterGrade WHERE ID = 900001; DELETE FROM PLAYERS_WALLET WHERE ID = 900001; "
            + "DELETE FROM DAILY_ISSUED_QUESTS WHERE ID = 900001; DELETE FROM PlayerDailyGift WHERE ID = 900001; DELETE FROM Tournament WHERE ID = 900001;");
        _db.Execute(insert.Replace("@N", label, StringComparison.Ordinal));

        var refused = Assert.Throws<MySqlException>(() => _db.Execute(insert.Replace("@N", label + "b", StringComparison.Ordinal)));
        // The error code is checked too, because a misspelt column or table would also throw and
        // would otherwise pass as a refusal.
        Assert.Equal(MySqlErrorCode.DuplicateKeyEntry, refused.ErrorCode);
    }

    [Fact]
    public void The_status_row_the_calendar_and_the_schema_version_exist_and_a_second_run_adds_nothing()
    {
        // Runs the whole schema file against the database that already has it, so its statements
        // must be repeatable. The counts below would grow if an insert were applied twice.
        _db.Execute(File.ReadAllText(TestDatabase.SchemaFile));

        Assert.Equal(1L, Convert.ToInt64(_db.Scalar("SELECT COUNT(*) FROM STATUS_REPORT;"), CultureInfo.InvariantCulture));
        Assert.Equal(3, _db.Scalar("SELECT MAX(VERSION) FROM SCHEMA_VERSION;"));
        // Highest version 3 together with three rows means one row per version; a repeated entry
        // would raise the count but not the maximum.
        Assert.Equal(3L, Convert.ToInt64(_db.Scalar("SELECT COUNT(*) FROM SCHEMA_VERSION;"), CultureInfo.InvariantCulture));
        Assert.Equal(1L, Convert.ToInt64(_db.Scalar("SELECT COUNT(*) FROM DAILY_GIFT_INFO WHERE DAY = 0 AND WEEK = 0 AND PRIZE_TYPE_ID = 2;"), CultureInfo.InvariantCulture));
        // Counts distinct days, so several gifts on one day count once. Weeks 0 and 1 must each
        // cover seven days.
        List<object?[]> weeks = _db.Rows("SELECT WEEK, COUNT(DISTINCT DAY) FROM DAILY_GIFT_INFO GROUP BY WEEK ORDER BY WEEK;");
        Assert.Equal(new[] { 0, 1 }, weeks.Select(r => Convert.ToInt32(r[0], CultureInfo.InvariantCulture)).ToArray());
        Assert.All(weeks, r => Assert.Equal(7L, Convert.ToInt64(r[1], CultureInfo.InvariantCulture)));
    }
}
