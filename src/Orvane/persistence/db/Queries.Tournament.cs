using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>
/// The tournament statements. Ranks follow descending score, ties by ascending player id, so the rank one
/// statement gives a player is the rank the leaderboard shows for the same rows.
/// </summary>
public static partial class Queries
{
    private const string TOURNAMENT_COLUMNS =
        Names.Tournament.ID + ", " + Names.Tournament.GPGS_ID + ", " + Names.Tournament.SCORE + ", "
        + Names.Tournament.SAVED_SCORE + ", " + Names.Tournament.SEASON_INFO;

    private const string RANK_ORDER = Names.Tournament.SCORE + " DESC, " + Names.Tournament.ID + " ASC";

    /// <summary>
    /// The player's row with its rank (1 = best) as the last column <c>Position</c>: one plus the rows ahead of it,
    /// counted on the score index, so a login does not rank the whole table.
    /// </summary>
    public static SqlQuery SelectPlayerTournament(long id) => new(
        nameof(SelectPlayerTournament),
        "SELECT T." + Names.Tournament.ID + ", T." + Names.Tournament.GPGS_ID + ", T." + Names.Tournament.SCORE + ", T."
        + Names.Tournament.SAVED_SCORE + ", T." + Names.Tournament.SEASON_INFO + ", CAST(1"
        + " + (SELECT COUNT(*) FROM " + TOURNAMENT + " A WHERE A." + Names.Tournament.SCORE + " > T." + Names.Tournament.SCORE + ")"
        + " + (SELECT COUNT(*) FROM " + TOURNAMENT + " B WHERE B." + Names.Tournament.SCORE + " = T." + Names.Tournament.SCORE
        + " AND B." + Names.Tournament.ID + " < T." + Names.Tournament.ID + ") AS SIGNED) AS " + Names.Tournament.POSITION
        + " FROM " + TOURNAMENT + " T WHERE T." + Names.Tournament.ID + " = @ID;",
        new SqlParam("@ID", id));

    /// <summary>The players with a score above 0, best first, at most <paramref name="countOfRow"/> rows: <c>ID</c>, <c>SCORE</c>.</summary>
    public static SqlQuery SelectTournamentTopInfo(int countOfRow) => new(
        nameof(SelectTournamentTopInfo),
        "SELECT " + Names.Tournament.ID + ", " + Names.Tournament.SCORE + " FROM " + TOURNAMENT
        + " WHERE " + Names.Tournament.SCORE + " > 0 ORDER BY " + RANK_ORDER + " LIMIT @COUNT;",
        new SqlParam("@COUNT", Math.Max(0, countOfRow)));

    /// <summary>
    /// The leaderboard excerpt: the first <paramref name="firstTop"/> ranks and the ranks within
    /// <paramref name="interval"/> of <paramref name="playerPosition"/>, each row once, in rank order.
    /// Columns: <c>ID</c>, <c>NICKNAME</c> (NULL without a player row), <c>SCORE</c>, <c>Position</c> (the rank in the whole table).
    /// </summary>
    public static SqlQuery SelectTournamentTopInfo(long playerPosition, short firstTop, short interval)
    {
        long windowFrom = playerPosition - interval > 0 ? playerPosition - interval : 0;
        long windowTo = playerPosition + interval;
        return new SqlQuery(
            nameof(SelectTournamentTopInfo),
            "SELECT R." + Names.Tournament.ID + ", P." + Names.Players.NICKNAME + ", R." + Names.Tournament.SCORE + ", R." + Names.Tournament.POSITION
            + " FROM (SELECT " + Names.Tournament.ID + ", " + Names.Tournament.SCORE + ", CAST(ROW_NUMBER() OVER (ORDER BY " + RANK_ORDER
            + ") AS SIGNED) AS " + Names.Tournament.POSITION + " FROM " + TOURNAMENT + ") R"
            + " LEFT JOIN " + PLAYERS + " P ON P." + Names.Players.ID + " = R." + Names.Tournament.ID
            + " WHERE R." + Names.Tournament.POSITION + " <= @FIRST_TOP OR (R." + Names.Tournament.POSITION + " > @WINDOW_FROM AND R."
            + Names.Tournament.POSITION + " <= @WINDOW_TO) ORDER BY R." + Names.Tournament.POSITION + ";",
            new SqlParam("@FIRST_TOP", (long)firstTop),
            new SqlParam("@WINDOW_FROM", windowFrom),
            new SqlParam("@WINDOW_TO", windowTo));
    }

    public static SqlQuery UpdatePlayerTournamentScore(long id, int newScore) => new(
        nameof(UpdatePlayerTournamentScore),
        "UPDATE " + TOURNAMENT + " SET " + Names.Tournament.SCORE + " = @SCORE WHERE " + Names.Tournament.ID + " = @ID LIMIT 1;",
        new SqlParam("@ID", id),
        new SqlParam("@SCORE", newScore));

    public static SqlQuery UpdatePlayerTournamentScore(long id, int newScore, int savedScore) => new(
        nameof(UpdatePlayerTournamentScore),
        "UPDATE " + TOURNAMENT + " SET " + Names.Tournament.SCORE + " = @SCORE, " + Names.Tournament.SAVED_SCORE + " = @SAVED WHERE "
        + Names.Tournament.ID + " = @ID LIMIT 1;",
        new SqlParam("@ID", id),
        new SqlParam("@SCORE", newScore),
        new SqlParam("@SAVED", savedScore));

    /// <summary>Every score back to 0 (the daily reset).</summary>
    public static SqlQuery ClearTournamentPlayersScore() => new(
        nameof(ClearTournamentPlayersScore),
        "SET SQL_SAFE_UPDATES = 0; Update Tournament set SCORE = 0 where SCORE > 0; SET SQL_SAFE_UPDATES = 1;");
}
