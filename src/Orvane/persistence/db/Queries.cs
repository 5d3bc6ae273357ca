using Orvane.General.MetaGame;
using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>
/// Every statement the server sends, built from <see cref="Names"/>. Values are always command parameters.
/// Reads name their columns in the tables' order instead of "*", so the positions callers read stay fixed
/// when a column is added. Updates of one player's row carry LIMIT 1.
/// </summary>
public static partial class Queries
{
    private const string SAFE_UPDATES_OFF = "SET SQL_SAFE_UPDATES = 0; ";

    // Back to the server's own value, which every session of ours starts with and none changes otherwise: the pooled
    // connection's next statement runs in the mode it would run in on a fresh connection, so the pool needs no
    // session reset. (Ending with "= 1" turned safe-update mode on for whatever ran next on that connection.)
    private const string SAFE_UPDATES_BACK = " " + SESSION_SETTINGS_BACK;

    /// <summary>
    /// What the bulk statements change of their session, set back: sent on its own when such a command failed before its
    /// own last statement did it.
    /// </summary>
    internal const string SESSION_SETTINGS_BACK = "SET SQL_SAFE_UPDATES = DEFAULT;";

    // What the server reads of a player row (the social id is never read back).
    private const string PLAYER_COLUMNS =
        Names.Players.ID + ", " + Names.Players.NICKNAME + ", " + Names.Players.ENTER_DATE + ", "
        + Names.Players.LAST_SEEN_DATE + ", " + Names.Players.SESSION_NUMBER + ", " + Names.Players.SELECTED_CHAR_ID;

    // What the server reads of a character row: the player's id and social id are known to the reader (the row is
    // found by the id) or never used, and every column a row brings costs its definition on each command.
    private const string GRADE_COLUMNS =
        Names.PlayerCharacterGrade.CHARACTER_ID + ", "
        + Names.PlayerCharacterGrade.CHARACTER_GRADE + ", " + Names.PlayerCharacterGrade.SPEED_STAGE + ", "
        + Names.PlayerCharacterGrade.ACCELERATION_STAGE + ", " + Names.PlayerCharacterGrade.COOLDOWN_STAGE + ", "
        + Names.PlayerCharacterGrade.PUNCH_STAGE + ", " + Names.PlayerCharacterGrade.UNLOCKED;

    // What the server reads of a gift row (the id is the one it is found by).
    private const string GIFT_COLUMNS =
        Names.PlayerDailyGift.LAST_RECIEVED_DATE + ", "
        + Names.PlayerDailyGift.RECIEVE_COUNT + ", " + Names.PlayerDailyGift.DAY + ", " + Names.PlayerDailyGift.WEEK;

    // What the server reads of an issued quest: its kind, progress, target and reward (the id is the one it is found
    // by; the reward id is not used).
    private const string QUEST_READ_COLUMNS =
        Names.DailyIssuedQuests.QUEST_TYPE + ", " + Names.DailyIssuedQuests.PROGRESS_VALUE + ", " + Names.DailyIssuedQuests.TARGET_VALUE + ", "
        + Names.DailyIssuedQuests.REWARD_VALUE;

    private const string QUEST_COLUMNS =
        Names.DailyIssuedQuests.ID + ", " + Names.DailyIssuedQuests.QUEST_TYPE + ", " + Names.DailyIssuedQuests.PROGRESS_VALUE + ", "
        + Names.DailyIssuedQuests.TARGET_VALUE + ", " + Names.DailyIssuedQuests.REWARD_VALUE + ", " + Names.DailyIssuedQuests.REWARD_ID;

    private const string P_ID = "@ID";
    private const string P_KEY = "@KEY";
    private const string P_CHARACTER = "@CHARACTER_ID";
    private const string P_VALUE = "@VALUE";
    private const string P_TYPE = "@TYPE";

    /// <summary>The database server's clock.</summary>
    public const string SELECT_NOW = "SELECT NOW();";

    private static SqlParam Id(long id) => new(P_ID, id);

    private static SqlParam Character(int characterId) => new(P_CHARACTER, SmallValue.Of(characterId));

    // Every text below is a constant (the compiler joins it once), so building a statement makes no string.
    private const string FOR_PLAYER = " WHERE " + Names.ID + " = " + P_ID;

    private const string FOR_PLAYER_CHARACTER =
        " WHERE " + Names.ID + " = " + P_ID + " AND " + Names.PlayerCharacterGrade.CHARACTER_ID + " = " + P_CHARACTER + " LIMIT 1;";

    /// <summary>
    /// A statement run with safe-update mode off for itself alone; the session is left in the mode it had. The text is
    /// the whole command: <see cref="SAFE_UPDATES_OFF"/>, the statement, <see cref="SAFE_UPDATES_BACK"/>. A command that
    /// fails before its last statement is set back by whoever ran it (<see cref="ChangedSession"/>).
    /// </summary>
    private static SqlQuery Bulk(string name, string text, params SqlParam[] parameters) => SqlQuery.ChangingSession(name, text, parameters);

    // Players

    public static SqlQuery InsertPlayer(string socialId, string nickName) => new(
        nameof(InsertPlayer),
        INSERT_PLAYER,
        new SqlParam("@GPGS_ID", socialId),
        new SqlParam("@NICKNAME", nickName));

    private const string INSERT_PLAYER =
        "INSERT INTO " + PLAYERS + " (" + Names.Players.GPGS_ID + ", " + Names.Players.NICKNAME + ", " + Names.Players.ENTER_DATE + ", "
        + Names.Players.LAST_SEEN_DATE + ", " + Names.Players.SESSION_NUMBER + ", " + Names.Players.SELECTED_CHAR_ID
        + ") VALUES (@GPGS_ID, @NICKNAME, NOW(), NOW(), 0, 0);";

    /// <summary>
    /// The player rows whose <paramref name="where"/> column equals <paramref name="key"/>. Only the two columns
    /// players are found by are accepted; the column name is part of the text, so it never comes from outside.
    /// </summary>
    public static SqlQuery SelectPlayer(string key, string where)
    {
        string text = where switch
        {
            Names.Players.SECRET_KEY => SELECT_PLAYER_BY_KEY,
            Names.Players.NICKNAME => SELECT_PLAYER_BY_NICKNAME,
            _ => throw new ArgumentException("players are found by SECRET_KEY or NICKNAME only", nameof(where)),
        };
        return new SqlQuery(nameof(SelectPlayer), text, new SqlParam(P_KEY, key));
    }

    private const string SELECT_PLAYER_BY_KEY = "SELECT " + PLAYER_COLUMNS + " FROM " + PLAYERS + " WHERE " + Names.Players.SECRET_KEY + " = " + P_KEY + ";";

    private const string SELECT_PLAYER_BY_NICKNAME = "SELECT " + PLAYER_COLUMNS + " FROM " + PLAYERS + " WHERE " + Names.Players.NICKNAME + " = " + P_KEY + ";";

    public static SqlQuery UpdatePlayerSecretkey(long id, string secretkey) => new(
        nameof(UpdatePlayerSecretkey),
        "UPDATE " + PLAYERS + " SET " + Names.Players.SECRET_KEY + " = " + P_KEY + FOR_PLAYER + " LIMIT 1;",
        Id(id),
        new SqlParam(P_KEY, secretkey));

    public static SqlQuery UpdatePlayerSelectedCharacterId(long id, int selectedCharacterId) => new(
        nameof(UpdatePlayerSelectedCharacterId),
        "UPDATE " + PLAYERS + " SET " + Names.Players.SELECTED_CHAR_ID + " = " + P_VALUE + FOR_PLAYER + " LIMIT 1;",
        Id(id),
        new SqlParam(P_VALUE, SmallValue.Of(selectedCharacterId)));

    public static SqlQuery UpdatePlayerLastSeenDateToCurrent(long id) => new(
        nameof(UpdatePlayerLastSeenDateToCurrent),
        "UPDATE " + PLAYERS + " SET " + Names.Players.LAST_SEEN_DATE + " = NOW()" + FOR_PLAYER + " LIMIT 1;",
        Id(id));

    public static SqlQuery UpdatePlayerSessionNumber(long id) => new(
        nameof(UpdatePlayerSessionNumber),
        "UPDATE " + PLAYERS + " SET " + Names.Players.SESSION_NUMBER + " = " + Names.Players.SESSION_NUMBER + " + 1" + FOR_PLAYER + " LIMIT 1;",
        Id(id));

    // PlayerCharacterGrade

    public static SqlQuery SelectAllCharacterGrade(long id) => new(nameof(SelectAllCharacterGrade), SELECT_GRADES, Id(id));

    private const string SELECT_GRADES = "SELECT " + GRADE_COLUMNS + " FROM " + PLAYER_CHARACTER_GRADE + FOR_PLAYER + ";";

    public static SqlQuery InsertCharacterGrade(long id, int characterId) => new(
        nameof(InsertCharacterGrade),
        "INSERT INTO " + PLAYER_CHARACTER_GRADE + INSERT_GRADE_COLUMNS + " VALUES (" + P_ID + ", " + P_CHARACTER + ", 0, 0, 0, 0, 0, FALSE);",
        Id(id),
        Character(characterId));

    private const string INSERT_GRADE_COLUMNS =
        " (" + Names.PlayerCharacterGrade.ID + ", " + Names.PlayerCharacterGrade.CHARACTER_ID + ", "
        + Names.PlayerCharacterGrade.CHARACTER_GRADE + ", " + Names.PlayerCharacterGrade.SPEED_STAGE + ", "
        + Names.PlayerCharacterGrade.ACCELERATION_STAGE + ", " + Names.PlayerCharacterGrade.COOLDOWN_STAGE + ", "
        + Names.PlayerCharacterGrade.PUNCH_STAGE + ", " + Names.PlayerCharacterGrade.UNLOCKED + ")";

    public static SqlQuery UpdateCharacterGradeValue(long id, int characterId) =>
        Increment(nameof(UpdateCharacterGradeValue), INCREMENT_CHARACTER_GRADE, id, characterId);

    public static SqlQuery UpdateCharacterStageValue_Speed(long id, int characterId) =>
        Increment(nameof(UpdateCharacterStageValue_Speed), INCREMENT_SPEED_STAGE, id, characterId);

    public static SqlQuery UpdateCharacterStageValue_Acceleration(long id, int characterId) =>
        Increment(nameof(UpdateCharacterStageValue_Acceleration), INCREMENT_ACCELERATION_STAGE, id, characterId);

    public static SqlQuery UpdateCharacterStageValue_Cooldown(long id, int characterId) =>
        Increment(nameof(UpdateCharacterStageValue_Cooldown), INCREMENT_COOLDOWN_STAGE, id, characterId);

    public static SqlQuery UpdateCharacterStageValue_Punch(long id, int characterId) =>
        Increment(nameof(UpdateCharacterStageValue_Punch), INCREMENT_PUNCH_STAGE, id, characterId);

    /// <summary>The four stages back to 0 (after a grade upgrade); one statement, so it is all or nothing by itself.</summary>
    public static SqlQuery UpdateCharacterStageValue_AllZero(long id, int characterId) => new(
        nameof(UpdateCharacterStageValue_AllZero),
        "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.SPEED_STAGE + " = 0, "
        + Names.PlayerCharacterGrade.ACCELERATION_STAGE + " = 0, " + Names.PlayerCharacterGrade.COOLDOWN_STAGE + " = 0, "
        + Names.PlayerCharacterGrade.PUNCH_STAGE + " = 0" + FOR_PLAYER_CHARACTER,
        Id(id),
        Character(characterId));

    /// <summary>Grade and the four stages back to 0 (progress reset); <c>UNLOCKED</c> stays.</summary>
    public static SqlQuery UpdateCharacter_AllZero(long id, int characterId) => new(
        nameof(UpdateCharacter_AllZero),
        "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.SPEED_STAGE + " = 0, "
        + Names.PlayerCharacterGrade.ACCELERATION_STAGE + " = 0, " + Names.PlayerCharacterGrade.COOLDOWN_STAGE + " = 0, "
        + Names.PlayerCharacterGrade.CHARACTER_GRADE + " = 0, " + Names.PlayerCharacterGrade.PUNCH_STAGE + " = 0" + FOR_PLAYER_CHARACTER,
        Id(id),
        Character(characterId));

    public static SqlQuery UpdateCharacterUnlock(long id, int characterId) => new(
        nameof(UpdateCharacterUnlock),
        "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.UNLOCKED + " = TRUE" + FOR_PLAYER_CHARACTER,
        Id(id),
        Character(characterId));

    /// <summary>One of the INCREMENT_ texts: a column of the player's character row one up.</summary>
    private static SqlQuery Increment(string name, string text, long id, int characterId) => new(
        name,
        text,
        Id(id),
        Character(characterId));

    private const string INCREMENT_CHARACTER_GRADE = "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.CHARACTER_GRADE + " = "
        + Names.PlayerCharacterGrade.CHARACTER_GRADE + " + 1" + FOR_PLAYER_CHARACTER;

    private const string INCREMENT_SPEED_STAGE = "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.SPEED_STAGE + " = "
        + Names.PlayerCharacterGrade.SPEED_STAGE + " + 1" + FOR_PLAYER_CHARACTER;

    private const string INCREMENT_ACCELERATION_STAGE = "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.ACCELERATION_STAGE + " = "
        + Names.PlayerCharacterGrade.ACCELERATION_STAGE + " + 1" + FOR_PLAYER_CHARACTER;

    private const string INCREMENT_COOLDOWN_STAGE = "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.COOLDOWN_STAGE + " = "
        + Names.PlayerCharacterGrade.COOLDOWN_STAGE + " + 1" + FOR_PLAYER_CHARACTER;

    private const string INCREMENT_PUNCH_STAGE = "UPDATE " + PLAYER_CHARACTER_GRADE + " SET " + Names.PlayerCharacterGrade.PUNCH_STAGE + " = "
        + Names.PlayerCharacterGrade.PUNCH_STAGE + " + 1" + FOR_PLAYER_CHARACTER;

    // PlayerDailyGift and DAILY_GIFT_INFO

    public static SqlQuery SelectPlayerGift(long id) => new(nameof(SelectPlayerGift), SELECT_GIFT, Id(id));

    private const string SELECT_GIFT = "SELECT " + GIFT_COLUMNS + " FROM " + PLAYER_DAILY_GIFT + FOR_PLAYER + ";";

    public static SqlQuery UpdatePlayerDailyGift(long id, int day, int week) => new(
        nameof(UpdatePlayerDailyGift),
        GIFT_MOVED_ON,
        Id(id),
        new SqlParam("@DAY", SmallValue.Of(day)),
        new SqlParam("@WEEK", SmallValue.Of(week)));

    public static SqlQuery SelectDailyGiftInfos() => new(
        nameof(SelectDailyGiftInfos),
        "SELECT " + Names.DailyGiftInfo.DAY + ", " + Names.DailyGiftInfo.WEEK + ", " + Names.DailyGiftInfo.PRIZE_TYPE_ID + ", "
        + Names.DailyGiftInfo.VALUE + ", " + Names.DailyGiftInfo.IS_REPEATABLE + " FROM " + DAILY_GIFT_INFO
        + " ORDER BY " + Names.DailyGiftInfo.WEEK + " ASC, " + Names.DailyGiftInfo.DAY + " ASC;");

    // PLAYERS_WALLET

    public static SqlQuery InsertPlayerWallet(long id, long value, MoneyType moneyType) => new(
        nameof(InsertPlayerWallet),
        "INSERT INTO " + PLAYERS_WALLET + " (" + Names.PlayersWallet.ID + ", " + Names.PlayersWallet.COIN_TYPE + ", " + Names.PlayersWallet.VALUE
        + ") VALUES (" + P_ID + ", " + P_TYPE + ", " + P_VALUE + ");",
        Id(id),
        new SqlParam(P_TYPE, SmallValue.Of((byte)moneyType)),
        new SqlParam(P_VALUE, value));

    // A balance's type and value (the id is the one the rows are found by).
    private const string WALLET_ROWS = "SELECT " + Names.PlayersWallet.COIN_TYPE + ", " + Names.PlayersWallet.VALUE + " FROM " + PLAYERS_WALLET + FOR_PLAYER;

    public static SqlQuery SelectPlayerWallet(long id) => new(nameof(SelectPlayerWallet), WALLET_ROWS + ";", Id(id));

    /// <summary>
    /// The wallet's rows as the last write on them left them: a shared lock waits for a write still under way (one whose
    /// answer was lost may still be committing on the server), where a plain read would see the rows from before it.
    /// </summary>
    public static SqlQuery SelectPlayerWalletSettled(long id) => new(nameof(SelectPlayerWalletSettled), SELECT_WALLET_SETTLED, Id(id));

    private const string SELECT_WALLET_SETTLED = WALLET_ROWS + " LOCK IN SHARE MODE;";

    public static SqlQuery UpdatePlayerBalance(long id, long value, MoneyType moneyType) => new(
        nameof(UpdatePlayerBalance),
        "UPDATE " + PLAYERS_WALLET + " SET " + Names.PlayersWallet.VALUE + " = " + P_VALUE + FOR_PLAYER
        + " AND " + Names.PlayersWallet.COIN_TYPE + " = " + P_TYPE + " LIMIT 1;",
        Id(id),
        new SqlParam(P_VALUE, value),
        new SqlParam(P_TYPE, SmallValue.Of((byte)moneyType)));

    // STATUS_REPORT

    public static SqlQuery UpdateStatusReport() => new(
        nameof(UpdateStatusReport),
        "UPDATE " + STATUS_REPORT + " SET " + Names.StatusReport.ONLINE + " = 0, " + Names.StatusReport.LAST_REPORT_DATETIME + " = NOW() LIMIT 1;");

    /// <summary>The database server's current time.</summary>
    public static SqlQuery SelectCurrentDate() => new(nameof(SelectCurrentDate), SELECT_NOW);

    // Reward queues and issued quests

    public static SqlQuery InsertTournamentRewardQueue(long id, int value) => InsertReward(nameof(InsertTournamentRewardQueue), INSERT_TOURNAMENT_REWARD, id, value);

    public static SqlQuery SelectTournamentRewardQueue() => new(
        nameof(SelectTournamentRewardQueue),
        "SELECT " + Names.RewardQueue.ID + ", " + Names.RewardQueue.VALUE + " FROM " + TOURNAMENT_REWARD_QUEUE + ";");

    public static SqlQuery DeleteTournamentRewardQueue(long id) =>
        Bulk(nameof(DeleteTournamentRewardQueue), SAFE_UPDATES_OFF + "DELETE FROM " + TOURNAMENT_REWARD_QUEUE + FOR_PLAYER + ";" + SAFE_UPDATES_BACK, Id(id));

    /// <summary>
    /// The player's rows of the tournament reward queue summed (locked for the rest of the transaction), then deleted:
    /// one command, in one round trip. One row: the sum as a 64-bit integer, 0 when nothing is queued.
    /// </summary>
    public static SqlQuery TakeTournamentRewardQueue(long id) => SqlQuery.ChangingSession(nameof(TakeTournamentRewardQueue), TAKE_TOURNAMENT_REWARDS, Id(id));

    private static readonly string TAKE_TOURNAMENT_REWARDS = TakeRewardsText(TOURNAMENT_REWARD_QUEUE);

    /// <summary>As <see cref="TakeTournamentRewardQueue"/>, of the daily quests' reward queue.</summary>
    public static SqlQuery TakeDailyQuestRewardQueue(long id) => SqlQuery.ChangingSession(nameof(TakeDailyQuestRewardQueue), TAKE_QUEST_REWARDS, Id(id));

    private static readonly string TAKE_QUEST_REWARDS = TakeRewardsText(DAILY_QUEST_REWARD_QUEUE);

    // A reward queue's rows of the player summed, locked for the rest of the transaction, then deleted.
    private static string TakeRewardsText(string queue) =>
        "SELECT CAST(COALESCE(SUM(" + Names.RewardQueue.VALUE + "), 0) AS SIGNED) FROM " + queue + FOR_PLAYER + " FOR UPDATE; "
        + SAFE_UPDATES_OFF + "DELETE FROM " + queue + FOR_PLAYER + ";" + SAFE_UPDATES_BACK;

    public static SqlQuery InsertDailyQuestRewardQueue(long id, int value) => InsertReward(nameof(InsertDailyQuestRewardQueue), INSERT_DAILY_QUEST_REWARD, id, value);

    public static SqlQuery SelectDailyQuestRewardQueue(long id) => new(nameof(SelectDailyQuestRewardQueue), SELECT_QUEST_REWARDS, Id(id));

    private const string SELECT_QUEST_REWARDS =
        "SELECT " + Names.RewardQueue.ID + ", " + Names.RewardQueue.VALUE + " FROM " + DAILY_QUEST_REWARD_QUEUE + FOR_PLAYER + ";";

    public static SqlQuery DeleteDailyQuestRewardQueue(long id) =>
        Bulk(nameof(DeleteDailyQuestRewardQueue), SAFE_UPDATES_OFF + "DELETE FROM " + DAILY_QUEST_REWARD_QUEUE + FOR_PLAYER + ";" + SAFE_UPDATES_BACK, Id(id));

    public static SqlQuery SelectDailyQuests(long id) => new(nameof(SelectDailyQuests), SELECT_QUESTS, Id(id));

    private const string SELECT_QUESTS = "SELECT " + QUEST_READ_COLUMNS + " FROM " + DAILY_ISSUED_QUESTS + FOR_PLAYER + ";";

    private const string LOCK_PLAYER = "SELECT " + Names.ID + " FROM " + PLAYERS + FOR_PLAYER + " FOR UPDATE;";

    /// <summary>
    /// Locks the player's row for the rest of the transaction, then reads the player's issued quests: transactions that
    /// take the lock first (issuing the day's quests) run one at a time per player. One command: the database runs the
    /// two in order, so the read starts once the lock is held, as with two commands, in one round trip. The lock's one
    /// row has <see cref="LOCK_ROW_FIELDS"/> column, a quest's more.
    /// </summary>
    public static SqlQuery LockPlayerAndSelectDailyQuests(long id) => new(nameof(LockPlayerAndSelectDailyQuests), LOCK_PLAYER + " " + SELECT_QUESTS, Id(id));

    /// <summary>Columns of the row the player's lock reads.</summary>
    public const int LOCK_ROW_FIELDS = 1;

    public static SqlQuery DeleteAllIssuedDailyQuests() =>
        Bulk(nameof(DeleteAllIssuedDailyQuests), SAFE_UPDATES_OFF + "DELETE FROM " + DAILY_ISSUED_QUESTS + ";" + SAFE_UPDATES_BACK);

    private const string REWARD_COLUMNS_AND_VALUES = " (" + Names.RewardQueue.ID + ", " + Names.RewardQueue.VALUE + ") VALUES (" + P_ID + ", " + P_VALUE + ");";

    private const string INSERT_TOURNAMENT_REWARD = "INSERT INTO " + TOURNAMENT_REWARD_QUEUE + REWARD_COLUMNS_AND_VALUES;

    private const string INSERT_DAILY_QUEST_REWARD = "INSERT INTO " + DAILY_QUEST_REWARD_QUEUE + REWARD_COLUMNS_AND_VALUES;

    private static SqlQuery InsertReward(string name, string text, long id, int value) => new(
        name,
        text,
        Id(id),
        new SqlParam(P_VALUE, value));
}
