using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The command that loads a logged-in player's session.</summary>
public static partial class Queries
{
    /// <summary>Result sets of <see cref="LoadSession"/>, in the order of its statements.</summary>
    public const int SESSION_WALLET = 0;
    public const int SESSION_GRADES = 1;
    public const int SESSION_QUESTS = 2;
    public const int SESSION_SUMMARY = 3;

    /// <summary>The first column of the gift row's in the summary row (<see cref="SESSION_SUMMARY"/>); NULL there when the player has none.</summary>
    public const int SESSION_SUMMARY_GIFT = 3;

    /// <summary>
    /// Everything a login reads once the player is found (the wallet's rows as the last write on them left them, as
    /// <see cref="SelectPlayerWalletSettled"/> reads them; characters, issued quests, and in one row the database clock,
    /// the tournament score, the unpaid quest rewards summed and the gift row) and the count of the session, as one
    /// command: one round trip instead of one per statement. Each statement that reads a table reaches the client
    /// library apart from the one before it (a wait and its frames, about a kilobyte), so the gift row rides in the
    /// summary's row rather than in a statement of its own. The reads come first and the one write last: the
    /// database stops at a statement that fails, so a login that fails on its way writes nothing, and the write (last
    /// visit and session number in one statement) is whole or absent. Only what the login uses is read: each result
    /// set and each column costs the client library a definition to decode on every command.
    /// </summary>
    public static SqlQuery LoadSession(long id) => new(nameof(LoadSession), LOAD_SESSION, Id(id));

    // One row always: the score is NULL without a tournament row, the sum 0 without unpaid rewards (summed as DECIMAL
    // by the database, so many rows cannot wrap, and handed over as a 64-bit integer), the gift's columns NULL without a
    // gift row (the player's one at most: the id is its key, and its date is never NULL).
    private const string SELECT_SESSION_SUMMARY =
        "SELECT NOW(), (SELECT " + Names.Tournament.SCORE + " FROM " + TOURNAMENT + FOR_PLAYER + "), CAST(COALESCE((SELECT SUM("
        + Names.RewardQueue.VALUE + ") FROM " + DAILY_QUEST_REWARD_QUEUE + FOR_PLAYER + "), 0) AS SIGNED), "
        + GIFT_COLUMN + Names.PlayerDailyGift.LAST_RECIEVED_DATE + GIFT_ROW + ", " + GIFT_COLUMN + Names.PlayerDailyGift.RECIEVE_COUNT + GIFT_ROW + ", "
        + GIFT_COLUMN + Names.PlayerDailyGift.DAY + GIFT_ROW + ", " + GIFT_COLUMN + Names.PlayerDailyGift.WEEK + GIFT_ROW + ";";

    // A column of the player's gift row, found by its key.
    private const string GIFT_COLUMN = "(SELECT ";

    private const string GIFT_ROW = " FROM " + PLAYER_DAILY_GIFT + FOR_PLAYER + ")";

    private const string LOAD_SESSION = SELECT_WALLET_SETTLED + " " + SELECT_GRADES + " " + SELECT_QUESTS + " " + SELECT_SESSION_SUMMARY + " "
        + "UPDATE " + PLAYERS + " SET " + Names.Players.LAST_SEEN_DATE + " = NOW(), " + Names.Players.SESSION_NUMBER + " = "
        + Names.Players.SESSION_NUMBER + " + 1" + FOR_PLAYER + " LIMIT 1;";
}
