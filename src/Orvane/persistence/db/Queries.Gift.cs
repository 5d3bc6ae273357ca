using System.Text;
using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The writes of a daily gift's opening.</summary>
public static partial class Queries
{
    // The texts by number of characters, for a gift row moved on and for a first row written.
    private static readonly string?[] _giftMovedTexts = new string?[8];
    private static readonly string?[] _giftFirstTexts = new string?[8];

    // The parameter names of the characters a gift unlocks.
    private static readonly NumberedNames GIFT_CHARACTER_NAMES = new("@U", 8);

    private const string GIFT_MOVED_ON = "UPDATE " + PLAYER_DAILY_GIFT + " SET " + Names.PlayerDailyGift.LAST_RECIEVED_DATE + " = NOW(), "
        + Names.PlayerDailyGift.RECIEVE_COUNT + " = " + Names.PlayerDailyGift.RECIEVE_COUNT + " + 1, "
        + Names.PlayerDailyGift.DAY + " = @DAY, " + Names.PlayerDailyGift.WEEK + " = @WEEK" + FOR_PLAYER + " LIMIT 1;";

    private const string GIFT_FIRST_ROW = "INSERT INTO " + PLAYER_DAILY_GIFT + " (" + Names.PlayerDailyGift.ID + ", "
        + Names.PlayerDailyGift.LAST_RECIEVED_DATE + ", " + Names.PlayerDailyGift.RECIEVE_COUNT + ", " + Names.PlayerDailyGift.DAY + ", "
        + Names.PlayerDailyGift.WEEK + ") VALUES (" + P_ID + ", NOW(), 1, @DAY, @WEEK);";

    /// <summary>
    /// What an opening writes inside its transaction, as one command: each character it unlocks, then the gift row moved
    /// on to <paramref name="nextDay"/> of <paramref name="nextWeek"/> (or, with <paramref name="rowStored"/> false,
    /// the player's first row written there). The database runs them in order and stops at one that fails, and the
    /// transaction then takes back the ones before it: one round trip where there was one per statement.
    /// </summary>
    public static SqlQuery OpenGiftWrites(long id, IReadOnlyList<byte> characters, int nextDay, int nextWeek, bool rowStored) =>
        new(nameof(OpenGiftWrites), OpenGiftText(characters.Count, rowStored), OpenGiftValues(id, characters, nextDay, nextWeek));

    private static SqlParam[] OpenGiftValues(long id, IReadOnlyList<byte> characters, int nextDay, int nextWeek)
    {
        ArgumentNullException.ThrowIfNull(characters);
        var parameters = new SqlParam[3 + characters.Count];
        parameters[0] = Id(id);
        parameters[1] = new SqlParam("@DAY", SmallValue.Of(nextDay));
        parameters[2] = new SqlParam("@WEEK", SmallValue.Of(nextWeek));
        for (int i = 0; i < characters.Count; i++)
        {
            parameters[3 + i] = new SqlParam(GIFT_CHARACTER_NAMES[i], SmallValue.Of((int)characters[i]));
        }

        return parameters;
    }

    /// <summary>
    /// The gift row read for update (its day, week and the whole seconds since its last opening by the database's
    /// clock, as <see cref="OPENING_READ_FIELDS"/> columns), then the writes of <see cref="OpenGiftWrites"/> for a stored
    /// row, as one command: the opening's check rides in the command of the writes it decides on, which the
    /// transaction takes back when the row read says the gift is not to be opened.
    /// </summary>
    public static SqlQuery CheckAndOpenGiftWrites(long id, IReadOnlyList<byte> characters, int nextDay, int nextWeek)
    {
        ArgumentNullException.ThrowIfNull(characters);
        string text = characters.Count < _giftCheckedTexts.Length
            ? _giftCheckedTexts[characters.Count] ??= GIFT_FOR_OPENING + " " + OpenGiftText(characters.Count, rowStored: true)
            : GIFT_FOR_OPENING + " " + OpenGiftText(characters.Count, rowStored: true);
        return new SqlQuery(nameof(CheckAndOpenGiftWrites), text, OpenGiftValues(id, characters, nextDay, nextWeek));
    }

    /// <summary>Columns of the gift row as an opening reads it: day, week, seconds since the last opening.</summary>
    public const int OPENING_READ_FIELDS = 3;

    private const string GIFT_FOR_OPENING = "SELECT " + Names.PlayerDailyGift.DAY + ", " + Names.PlayerDailyGift.WEEK + ", TIMESTAMPDIFF(SECOND, "
        + Names.PlayerDailyGift.LAST_RECIEVED_DATE + ", NOW()) FROM " + PLAYER_DAILY_GIFT + FOR_PLAYER + " FOR UPDATE;";

    private static readonly string?[] _giftCheckedTexts = new string?[8];

    private static string OpenGiftText(int characters, bool rowStored)
    {
        string?[] texts = rowStored ? _giftMovedTexts : _giftFirstTexts;
        if (characters < texts.Length && texts[characters] is string kept)
        {
            return kept;
        }

        var text = new StringBuilder();
        for (int i = 0; i < characters; i++)
        {
            text.Append("UPDATE ").Append(PLAYER_CHARACTER_GRADE).Append(" SET ").Append(Names.PlayerCharacterGrade.UNLOCKED).Append(" = TRUE")
                .Append(" WHERE ").Append(Names.ID).Append(" = ").Append(P_ID).Append(" AND ").Append(Names.PlayerCharacterGrade.CHARACTER_ID)
                .Append(" = ").Append(GIFT_CHARACTER_NAMES[i]).Append(" LIMIT 1; ");
        }

        string built = text.Append(rowStored ? GIFT_MOVED_ON : GIFT_FIRST_ROW).ToString();
        if (characters < texts.Length)
        {
            texts[characters] = built;
        }

        return built;
    }
}
