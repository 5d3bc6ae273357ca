using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The command that loads a logged-in player's session.</summary>
public static partial class Queries
{
    /// <summary>Result sets of <see cref="LoadSession"/>, in the order of its statements.</summary>
    public const int SESSION_GIFT = 0;
    public const int SESSION_TOURNAMENT = 1;
    public const int SESSION_GRADES = 2;
    public const int SESSION_QUESTS = 3;
    public const int SESSION_QUEST_REWARDS = 4;
    public const int SESSION_NOW = 5;

    /// <summary>
    /// Everything a login reads once the player is found (gift row, tournament row and rank, characters, issued quests,
    /// unpaid quest rewards, the database clock) and the count of the session, as one command: one round trip instead
    /// of one per statement. The reads come first and the one write last: the database stops at a statement that
    /// fails, so a login that fails on its way writes nothing, and the write (last visit and session number in one
    /// statement) is whole or absent.
    /// </summary>
    public static SqlQuery LoadSession(long id) => new(nameof(LoadSession), LOAD_SESSION, Id(id));

    private const string LOAD_SESSION = SELECT_GIFT + " " + SELECT_PLAYER_TOURNAMENT + " " + SELECT_GRADES + " " + SELECT_QUESTS + " "
        + SELECT_QUEST_REWARDS + " " + SELECT_NOW + " "
        + "UPDATE " + PLAYERS + " SET " + Names.Players.LAST_SEEN_DATE + " = NOW(), " + Names.Players.SESSION_NUMBER + " = "
        + Names.Players.SESSION_NUMBER + " + 1" + FOR_PLAYER + " LIMIT 1;";
}
