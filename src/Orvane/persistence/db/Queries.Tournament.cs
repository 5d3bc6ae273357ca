using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>
/// The tournament statements. The leaderboard numbers rows by descending score, ties by ascending player id.
/// A player's own rank is one plus the players with a higher score: the number the player gets when placed
/// first among its ties. Counting only the rows above keeps a login cheap however many players share a
/// score (after the daily reset nearly all share 0); numbering the whole table is left to the leaderboard,
/// which is asked for far less often.
/// </summary>
public static partial class Queries
{
    private const string RANK_ORDER = Names.Tournament.SCORE + " DESC, " + Names.Tournament.ID + " ASC";

    /// <summary>The player's row with its rank (1 = best) as the last column <c>Position</c>.</summary>
    public static SqlQuery SelectPlayerTournament(long id) => new(nameof(SelectPlayerTournament), SELECT_PLAYER_TOURNAMENT, Id(id));

    private const string SELECT_PLAYER_TOURNAMENT =
        "SELECT T." + Names.Tournament.ID + ", T." + Names.Tournament.GPGS_ID + ", T." + Names.Tournament.SCORE + ", T."
        + Names.Tournament.SAVED_SCORE + ", T." + Names.Tournament.SEASON_INFO + ", CAST(1"
        + " + (SELECT COUNT(*) FROM " + TOURNAMENT + " A WHERE A." + Names.Tournament.SCORE + " > T." + Names.Tournament.SCORE + ")"
        + " AS SIGNED) AS " + Names.Tournament.POSITION
        + " FROM " + TOURNAMENT + " T WHERE T." + Names.Tournament.ID + " = " + P_ID + ";";

    /// <summary>The players with a score above 0, best first, at most <paramref name="countOfRow"/> rows: <c>ID</c>, <c>SCORE</c>.</summary>
    public static SqlQuery SelectTournamentTopInfo(int countOfRow) => new(
        nameof(SelectTournamentTopInfo),
        "SELECT " + Names.Tournament.ID + ", " + Names.Tournament.SCORE + " FROM " + TOURNAMENT
        + " WHERE " + Names.Tournament.SCORE + " > 0 ORDER BY " + RANK_ORDER + " LIMIT @COUNT;",
        new SqlParam("@COUNT", Math.Max(0, countOfRow)));

    /// <summary>
    /// The leaderboard excerpt of a player: the first <paramref name="firstTop"/> rows and the rows within
    /// <paramref name="interval"/> of the player's own row, each once, in order. The window is placed on the
    /// player's row in this numbering, so the player is always in it even among many equal scores.
    /// Columns: <c>ID</c>, <c>NICKNAME</c> (NULL without a player row), <c>SCORE</c>, <c>Position</c> (the row's number in the whole table).
    /// </summary>
    public static SqlQuery SelectTournamentTopInfo(long playerId, short firstTop, short interval) => new(
        nameof(SelectTournamentTopInfo),
        "WITH R AS (SELECT " + Names.Tournament.ID + ", " + Names.Tournament.SCORE + ", CAST(ROW_NUMBER() OVER (ORDER BY " + RANK_ORDER
        + ") AS SIGNED) AS " + Names.Tournament.POSITION + " FROM " + TOURNAMENT + ")"
        + " SELECT R." + Names.Tournament.ID + ", P." + Names.Players.NICKNAME + ", R." + Names.Tournament.SCORE + ", R." + Names.Tournament.POSITION
        + " FROM R CROSS JOIN (SELECT " + Names.Tournament.POSITION + " AS MINE FROM R WHERE " + Names.Tournament.ID + " = @ID) M"
        + " LEFT JOIN " + PLAYERS + " P ON P." + Names.Players.ID + " = R." + Names.Tournament.ID
        + " WHERE R." + Names.Tournament.POSITION + " <= @FIRST_TOP OR (R." + Names.Tournament.POSITION + " > M.MINE - @INTERVAL AND R."
        + Names.Tournament.POSITION + " <= M.MINE + @INTERVAL) ORDER BY R." + Names.Tournament.POSITION + ";",
        new SqlParam("@ID", playerId),
        new SqlParam("@FIRST_TOP", (long)firstTop),
        new SqlParam("@INTERVAL", (long)interval));

    public static SqlQuery UpdatePlayerTournamentScore(long id, int newScore) => new(
        nameof(UpdatePlayerTournamentScore),
        "UPDATE " + TOURNAMENT + " SET " + Names.Tournament.SCORE + " = @SCORE WHERE " + Names.Tournament.ID + " = @ID LIMIT 1;",
        new SqlParam("@ID", id),
        new SqlParam("@SCORE", SmallValue.Of(newScore)));

    public static SqlQuery UpdatePlayerTournamentScore(long id, int newScore, int savedScore) => new(
        nameof(UpdatePlayerTournamentScore),
        "UPDATE " + TOURNAMENT + " SET " + Names.Tournament.SCORE + " = @SCORE, " + Names.Tournament.SAVED_SCORE + " = @SAVED WHERE "
        + Names.Tournament.ID + " = @ID LIMIT 1;",
        new SqlParam("@ID", id),
        new SqlParam("@SCORE", SmallValue.Of(newScore)),
        new SqlParam("@SAVED", SmallValue.Of(savedScore)));

    /// <summary>Every score back to 0 (the daily reset).</summary>
    public static SqlQuery ClearTournamentPlayersScore() =>
        Bulk(nameof(ClearTournamentPlayersScore), SAFE_UPDATES_OFF + "Update Tournament set SCORE = 0 where SCORE > 0;" + SAFE_UPDATES_BACK);
}
