using System.Text;
using Orvane.General.MetaGame;
using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The command that registers a player.</summary>
public static partial class Queries
{
    // The text for the last number of characters asked for: the game's character list is fixed once it is loaded.
    private static volatile Tuple<int, string>? _registerText;

    /// <summary>
    /// A new player in one transaction: the player row with the account key's stored form (its triggers add the gift and
    /// tournament rows), the two balances and one locked grade row per character. A nickname (or key) another player
    /// holds fails the first statement as a duplicate key, and the database stops there; any failure leaves nothing.
    /// The rows after the first take the new player's id from <c>LAST_INSERT_ID()</c>, which only the player row's
    /// auto-numbered id sets (the triggers' own inserts do not change it for the statements after them).
    /// </summary>
    public static SqlQuery RegisterPlayer(string socialId, string nickName, string secretKeyHash, long hard, long soft, IReadOnlyList<int> characterIds)
    {
        ArgumentNullException.ThrowIfNull(characterIds);
        var parameters = new SqlParam[5 + characterIds.Count];
        parameters[0] = new SqlParam("@GPGS_ID", socialId);
        parameters[1] = new SqlParam("@NICKNAME", nickName);
        parameters[2] = new SqlParam("@HARD", hard);
        parameters[3] = new SqlParam("@SOFT", soft);
        parameters[4] = new SqlParam(P_KEY, secretKeyHash);
        for (int i = 0; i < characterIds.Count; i++)
        {
            parameters[5 + i] = new SqlParam(CHARACTER_NAMES[i], SmallValue.Of(characterIds[i]));
        }

        return SqlQuery.Transaction(nameof(RegisterPlayer), RegisterText(characterIds.Count), parameters);
    }

    private static string RegisterText(int characters)
    {
        Tuple<int, string>? kept = _registerText;
        if (kept != null && kept.Item1 == characters)
        {
            return kept.Item2;
        }

        var text = new StringBuilder(INSERT_REGISTERED_PLAYER)
            .Append(" INSERT INTO ").Append(PLAYERS_WALLET).Append(" (").Append(Names.PlayersWallet.ID).Append(", ")
            .Append(Names.PlayersWallet.COIN_TYPE).Append(", ").Append(Names.PlayersWallet.VALUE).Append(") VALUES (LAST_INSERT_ID(), ")
            .Append((byte)MoneyType.Hard).Append(", @HARD), (LAST_INSERT_ID(), ").Append((byte)MoneyType.Soft).Append(", @SOFT);");
        if (characters > 0)
        {
            text.Append(" INSERT INTO ").Append(PLAYER_CHARACTER_GRADE).Append(INSERT_GRADE_COLUMNS).Append(" VALUES ");
            for (int i = 0; i < characters; i++)
            {
                text.Append(i == 0 ? string.Empty : ", ").Append("(LAST_INSERT_ID(), ").Append(CHARACTER_NAMES[i]).Append(", 0, 0, 0, 0, 0, FALSE)");
            }

            text.Append(';');
        }

        string built = text.ToString();
        _registerText = Tuple.Create(characters, built);
        return built;
    }

    // The player row with its key in the one statement: a statement fewer than setting the key afterwards.
    private const string INSERT_REGISTERED_PLAYER =
        "INSERT INTO " + PLAYERS + " (" + Names.Players.GPGS_ID + ", " + Names.Players.NICKNAME + ", " + Names.Players.ENTER_DATE + ", "
        + Names.Players.LAST_SEEN_DATE + ", " + Names.Players.SESSION_NUMBER + ", " + Names.Players.SELECTED_CHAR_ID + ", "
        + Names.Players.SECRET_KEY + ") VALUES (@GPGS_ID, @NICKNAME, NOW(), NOW(), 0, 0, " + P_KEY + ");";

    // The parameter names of the characters, made once: a registration names every character.
    private static readonly NumberedNames CHARACTER_NAMES = new("@C", 64);
}
