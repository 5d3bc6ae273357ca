/*
 * Checks the one command that loads a player's session at login against the separate facade reads
 * of the same data. The first test stores distinctive values, starts the single reads, loads the
 * session and compares field by field, then checks that the visit was counted once. The others
 * cover an id without rows and a wallet row locked by an open transaction. Load waits for the
 * result, while the lock test calls the facade directly because it must act while the command is
 * still blocked.
 */
using MySqlConnector;
using Orvane.General.DB;
using Orvane.General.MetaGame;
using Orvane.Tests.Database;

namespace Orvane.Tests.Persistence;

/// <summary>The login's session command against the single reads of the same rows, and the count it makes.</summary>
public sealed class SessionReadTests : IClassFixture<DatabaseFixture>
{
    private readonly TestDatabase _db;

    public SessionReadTests(DatabaseFixture fixture)
    {
        _db = fixture.Database;
    }

    [Fact]
    public void The_session_command_reads_what_each_single_read_reads_and_counts_the_session_once()
    {
        long id = Players.Register(_db, "session");
        var player = new SqlParam("@ID", id);
        // Starting from 4 makes one counted session 5, and the old date makes a newly stored visit
        // easy to tell apart.
        _db.Execute("UPDATE Players SET SESSION_NUMBER = 4, LAST_SEEN_DATE = '2020-01-02 03:04:05' WHERE ID = @ID;", player);
        _db.Execute("UPDATE PlayerCharacterGrade SET CHARACTER_GRADE = 3, SPEED_STAGE = 1, PUNCH_STAGE = 4, UNLOCKED = TRUE WHERE ID = @ID AND CHARACTER_ID = 2;", player);
        _db.Execute("UPDATE PlayerDailyGift SET DAY = 4, WEEK = 1, RECIEVE_COUNT = 11, LAST_RECIEVED_DATE = '2026-05-06 07:08:09' WHERE ID = @ID;", player);
        // The two scores differ, so a session that took SAVED_SCORE for SCORE would show 3 instead
        // of 9.
        _db.Execute("UPDATE Tournament SET SCORE = 9, SAVED_SCORE = 3 WHERE ID = @ID;", player);
        _db.Execute("INSERT INTO DAILY_ISSUED_QUESTS (ID, QUEST_TYPE, PROGRESS_VALUE, TARGET_VALUE, REWARD_VALUE) VALUES (@ID, 3, 1, 4, 40), (@ID, 1, 2, 2, 60);", player);
        _db.Execute("INSERT INTO DAILY_QUEST_REWARD_QUEUE (ID, VALUE) VALUES (@ID, 30), (@ID, 2147483647);", player);
        // 5000000000 is above both the signed and the unsigned 32-bit limit, so a narrower type on
        // the way would show.
        _db.Execute("UPDATE PLAYERS_WALLET SET VALUE = 5000000000 WHERE ID = @ID AND COIN_TYPE = 1;", player);

        // These reads are only started here; their results are awaited in the assertions below.
        // They may overlap with the session command, which is harmless as long as it changes only
        // the session count and the last visit, since neither is compared with them.
        var grades = new Outcome<Dictionary<byte, CharacterUpgradableParams>>();
        _db.Facade.SelectCharacterGradeData(id, grades.Value, grades.Fail);
        var gift = new Outcome<PlayerDailyGiftParam?>();
        _db.Facade.SelectPlayerDailyGift(id, gift.Value, gift.Fail);
        var tournament = new Outcome<TournamentPlayerParam?>();
        _db.Facade.SelectTournamentPlayerData(id, tournament.Value, tournament.Fail);
        var quests = new Outcome<DailyQuestInfo[]>();
        _db.Facade.SelectDailyQuests(id, quests.Value, quests.Fail);
        var unpaid = new Outcome<long>();
        _db.Facade.SelectDailyQuestRewardQueue(id, unpaid.Value, unpaid.Fail);
        var wallet = new Outcome<Queue<PlayerWalletParam>>();
        _db.Facade.SelectPlayerWallet(id, wallet.Value, wallet.Fail);
        // The database's clock around the command: its reading and the visit it stores fall between these two.
        DateTime before = DatabaseNow();
        LoginSession session = Load(id);
        DateTime after = DatabaseNow();

        // The sequences are compared as they come, so the session must also keep the row order of
        // the single read. The next line sorts by type to compare with fixed amounts.
        Assert.Equal(wallet.WaitValue()!.Select(w => (w.MoneyType, w.Value)), session.Wallet);
        Assert.Equal(new[] { (MoneyType.Hard, Players.HARD), (MoneyType.Soft, 5_000_000_000L) }, session.Wallet.OrderBy(w => w.Type));
        Assert.Equal(Grades(grades.WaitValue()!), Grades(session.Grades));
        PlayerDailyGiftParam single = gift.WaitValue()!;
        Assert.Equal((single.Id, single.Day, single.Week, single.RecieveCount, single.LastRecievedDate), (session.Gift!.Id, session.Gift.Day, session.Gift.Week, session.Gift.RecieveCount, session.Gift.LastRecievedDate));
        TournamentPlayerParam rank = tournament.WaitValue()!;
        Assert.Equal(9, rank.Score);
        Assert.Equal(rank.Score, session.TournamentScore);
        Assert.Equal(Quests(quests.WaitValue()!), Quests(session.Quests));
        // 30 + 2147483647 goes past the int limit. The fixed number is checked as well as the
        // single read, so the same error in both would not pass.
        Assert.Equal(30L + int.MaxValue, session.UnpaidQuestReward);
        Assert.Equal(unpaid.WaitValue(), session.UnpaidQuestReward);
        // The range includes both ends. NOW() has whole seconds, so all three readings are often
        // equal.
        Assert.InRange(session.Now, before, after);

        // 4 + 1 = 5: a session left uncounted would give 4, and one counted twice 6.
        Assert.Equal(5, Convert.ToInt32(_db.Scalar("SELECT SESSION_NUMBER FROM Players WHERE ID = @ID;", player), System.Globalization.CultureInfo.InvariantCulture));
        DateTime lastSeen = Convert.ToDateTime(_db.Scalar("SELECT LAST_SEEN_DATE FROM Players WHERE ID = @ID;", player), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(lastSeen, before, after);
    }

    [Fact]
    public void A_player_without_rows_gets_an_empty_session_and_no_other_player_is_counted()
    {
        long other = Players.Register(_db, "other");
        // The sum covers each player in the table, so a count added to any wrong row changes it.
        // The player registered above makes sure there is a row to sum.
        object? before = _db.Scalar("SELECT SUM(SESSION_NUMBER) FROM Players;");

        LoginSession session = Load(other + 1_000_000);

        Assert.Empty(session.Wallet);
        Assert.Null(session.Gift);
        // Null means that there is no tournament row, which a score of 0 could not express.
        Assert.Null(session.TournamentScore);
        Assert.Empty(session.Grades);
        Assert.Empty(session.Quests);
        Assert.Equal(0, session.UnpaidQuestReward);
        Assert.Equal(before, _db.Scalar("SELECT SUM(SESSION_NUMBER) FROM Players;"));
    }

    [Fact]
    public void The_session_command_reads_the_wallet_as_a_write_still_holding_it_leaves_it()
    {
        long id = Players.Register(_db, "held");

        // Another session's write of the balance, not yet committed (a login while the account's other connection
        // still finishes a match's prize): a plain read would see the balance from before it.
        using var writer = new MySqlConnection(ConnectionBuilder.GetMysqlConnection(_db.Settings));
        writer.Open();
        using MySqlTransaction transaction = writer.BeginTransaction();
        // The update locks the soft wallet row until the transaction ends, so it has to stay open
        // until the session command has been seen waiting.
        using (var write = new MySqlCommand("UPDATE PLAYERS_WALLET SET VALUE = VALUE + 25 WHERE ID = @ID AND COIN_TYPE = 1;", writer, transaction))
        {
            write.Parameters.AddWithValue("@ID", id);
            write.ExecuteNonQuery();
        }

        var outcome = new Outcome<LoginSession>();
        _db.Facade.LoadSession(id, outcome.Value, outcome.Fail);
        // Ends as soon as the command waits on the lock or has already called back. In the second
        // case the check below fails at once instead of polling for the full 10 s.
        Assert.True(
            SpinWait.SpinUntil(() => outcome.Calls > 0 || Waiting() > 0, TimeSpan.FromSeconds(10)),
            "the session command never ran");
        // No callback before the commit shows that the read waits for the writer. The commit then
        // frees the row and lets the command finish.
        Assert.Equal(0, outcome.Calls);
        transaction.Commit();

        LoginSession session = outcome.WaitValue()!;
        // The soft balance is 50 + 25 = 75, the committed value; a read of the state before the
        // write would give 50.
        Assert.Equal(new[] { (MoneyType.Hard, Players.HARD), (MoneyType.Soft, Players.SOFT + 25) }, session.Wallet.OrderBy(w => w.Type));
    }

    // The session command's wallet read of this test's schema, under way (held by the write's lock).
    private long Waiting() => Convert.ToInt64(
        _db.Scalar("SELECT COUNT(*) FROM information_schema.PROCESSLIST WHERE DB = DATABASE() AND ID <> CONNECTION_ID() AND COMMAND = 'Query' AND INFO LIKE '%PLAYERS_WALLET%LOCK IN SHARE MODE%';"),
        System.Globalization.CultureInfo.InvariantCulture);

    private DateTime DatabaseNow() => Convert.ToDateTime(_db.Scalar("SELECT NOW();"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the session command to its end and fails the test on the failure callback or when none
    /// comes in time. An id without rows still gives a session, with empty parts.
    /// </summary>
    private LoginSession Load(long id)
    {
        var outcome = new Outcome<LoginSession>();
        _db.Facade.LoadSession(id, outcome.Value, outcome.Fail);
        return outcome.WaitValue()!;
    }

    /// <summary>
    /// Turns each entry into one line of text, so that two dictionaries can be compared by content
    /// and a mismatch is readable. Character 2 at grade 3 and speed 1 begins with "2: 3 1". The
    /// lines are sorted because a dictionary has no fixed order.
    /// </summary>
    private static string[] Grades(Dictionary<byte, CharacterUpgradableParams> grades) => grades
        .Select(g => g.Key + ": " + g.Value.GradeLevel + " " + g.Value.ParamStage_Speed + " " + g.Value.ParamStage_Acceleration + " "
            + g.Value.ParamStage_Cooldown + " " + g.Value.ParamStage_PunchForce + " " + g.Value.Max_ParamStage + " " + g.Value.Unlocked)
        .Order().ToArray();

    /// <summary>
    /// A win quest at 2 of 2 with reward 60 becomes "WinXGames: 2/2 60". Unlike the grades, the
    /// lines are not sorted, so both reads must return the quests in the same order.
    /// </summary>
    private static string[] Quests(IEnumerable<DailyQuestInfo> quests) => quests
        .Select(q => q.Identity.QuestType + ": " + q.CurrentProgress + "/" + q.TargetProgress + " " + q.RewardValue)
        .ToArray();
}
