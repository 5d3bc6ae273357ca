/*
 * Holds the database's identifiers as compile-time strings that the query code joins into SQL
 * text. Table names stand at the top level, and the nested classes group columns by table, with
 * RewardQueue serving two. There is no state and no order of calls: a changed value reaches the
 * statements built from it when they are next compiled. Nothing here checks a name against the
 * database, so a wrong one shows only when a statement using it runs.
 */
namespace Orvane.General.DB;

/// <summary>Every table and column name of the database, in the tables' column order.</summary>
public static class Names
{
    /// <summary>
    /// Must stay const, not static readonly: Queries joins these names into const statements, which
    /// accept only compile-time values. Letter case counts too, since MySQL can compare table names
    /// case-sensitively, depending on platform and settings.
    /// </summary>
    public const string PLAYERS = "Players";
    public const string PLAYER_CHARACTER_GRADE = "PlayerCharacterGrade";
    public const string PLAYER_DAILY_GIFT = "PlayerDailyGift";
    public const string DAILY_GIFT_INFO = "DAILY_GIFT_INFO";
    public const string TOURNAMENT = "Tournament";
    public const string PLAYERS_WALLET = "PLAYERS_WALLET";
    public const string STATUS_REPORT = "STATUS_REPORT";
    public const string TOURNAMENT_REWARD_QUEUE = "TOURNAMENT_REWARD_QUEUE";
    public const string DAILY_QUEST_REWARD_QUEUE = "DAILY_QUEST_REWARD_QUEUE";
    public const string DAILY_ISSUED_QUESTS = "DAILY_ISSUED_QUESTS";
    public const string SCHEMA_VERSION = "SCHEMA_VERSION";

    public const string ID = "ID";
    public const string GPGS_ID = "GPGS_ID";
    public const string VALUE = "VALUE";

    public static class Players
    {
        /// <summary>
        /// The qualifier is needed: a bare ID here would mean this constant itself, a circular
        /// definition that does not compile.
        /// </summary>
        public const string ID = Names.ID;
        public const string GPGS_ID = Names.GPGS_ID;
        public const string NICKNAME = "NICKNAME";
        public const string ENTER_DATE = "ENTER_DATE";
        public const string LAST_SEEN_DATE = "LAST_SEEN_DATE";
        /// <summary>
        /// Raised by 1 in the last statement of LoadSession, together with LAST_SEEN_DATE, so a
        /// login whose reads fail is not counted.
        /// </summary>
        public const string SESSION_NUMBER = "SESSION_NUMBER";
        public const string SELECTED_CHAR_ID = "SELECTED_CHAR_ID";
        public const string SECRET_KEY = "SECRET_KEY";
    }

    public static class PlayerCharacterGrade
    {
        public const string ID = Names.ID;
        public const string GPGS_ID = Names.GPGS_ID;
        public const string CHARACTER_ID = "CHARACTER_ID";
        public const string CHARACTER_GRADE = "CHARACTER_GRADE";
        public const string SPEED_STAGE = "SPEED_STAGE";
        public const string ACCELERATION_STAGE = "ACCELERATION_STAGE";
        public const string COOLDOWN_STAGE = "COOLDOWN_STAGE";
        public const string PUNCH_STAGE = "PUNCH_STAGE";
        /// <summary>
        /// Opening a gift sets this with an UPDATE by ID and CHARACTER_ID, so a character without a
        /// row stays without one.
        /// </summary>
        public const string UNLOCKED = "UNLOCKED";
    }

    public static class PlayerDailyGift
    {
        public const string ID = Names.ID;
        public const string GPGS_ID = Names.GPGS_ID;
        public const string LAST_RECIEVED_DATE = "LAST_RECIEVED_DATE";
        /// <summary>
        /// The first opening inserts 1 and later ones add 1 in the database, so a third opening
        /// leaves 3.
        /// </summary>
        public const string RECIEVE_COUNT = "RECIEVE_COUNT";
        /// <summary>
        /// An opening stores the next day and week here, so the row points at the gift to come.
        /// </summary>
        public const string DAY = "DAY";
        public const string WEEK = "WEEK";
    }

    public static class DailyGiftInfo
    {
        public const string DAY = "DAY";
        public const string WEEK = "WEEK";
        public const string PRIZE_TYPE_ID = "PRIZE_TYPE_ID";
        public const string VALUE = Names.VALUE;
        public const string IS_REPEATABLE = "IS_REPEATABLE";
    }

    public static class Tournament
    {
        public const string ID = Names.ID;
        public const string GPGS_ID = Names.GPGS_ID;
        public const string SCORE = "SCORE";
        public const string SAVED_SCORE = "SAVED_SCORE";
        public const string SEASON_INFO = "SEASON_INFO";

        /// <summary>The rank column the tournament reads add (1 = best).</summary>
        public const string POSITION = "Position";
    }

    public static class PlayersWallet
    {
        public const string ID = Names.ID;
        public const string COIN_TYPE = "COIN_TYPE";
        public const string VALUE = Names.VALUE;
    }

    public static class StatusReport
    {
        public const string ONLINE = "ONLINE";
        public const string LAST_REPORT_DATETIME = "LAST_REPORT_DATETIME";
    }

    /// <summary>Columns of both reward queues.</summary>
    public static class RewardQueue
    {
        public const string ID = Names.ID;
        public const string VALUE = Names.VALUE;
    }

    public static class DailyIssuedQuests
    {
        public const string ID = Names.ID;
        public const string QUEST_TYPE = "QUEST_TYPE";
        public const string PROGRESS_VALUE = "PROGRESS_VALUE";
        public const string TARGET_VALUE = "TARGET_VALUE";
        public const string REWARD_VALUE = "REWARD_VALUE";
        public const string REWARD_ID = "REWARD_ID";

        /// <summary>Set in the transaction that queues the quest's reward.</summary>
        public const string REWARD_QUEUED = "REWARD_QUEUED";
    }

    public static class SchemaVersion
    {
        public const string VERSION = "VERSION";
        public const string APPLIED_AT = "APPLIED_AT";
    }
}
