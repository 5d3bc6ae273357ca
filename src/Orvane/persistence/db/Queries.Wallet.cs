using System.Globalization;
using System.Text;
using Orvane.General.MetaGame;
using static Orvane.General.DB.Names;

namespace Orvane.General.DB;

/// <summary>The command that moves a player's balances inside the wallet's transaction.</summary>
public static partial class Queries
{
    // By the set of types moved (a bit per type): the type is part of the text, its change a parameter.
    private static readonly string?[] _moveTexts = new string?[1 << 2];

    private static readonly string[] CHANGE_NAMES = { "@C0", "@C1" };

    /// <summary>
    /// Moves each balance by its change on the row as it stands (locking it for the rest of the transaction), unless
    /// the row is missing or the change would take it below zero, and reads the row back: for each change in order one
    /// row of its type, the balance now and the rows the move matched (1 when it moved, 0 when it was refused). A
    /// missing row reads nothing.
    /// </summary>
    public static SqlQuery MoveBalances(long id, IReadOnlyList<(MoneyType Type, long Change)> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var parameters = new SqlParam[1 + changes.Count];
        parameters[0] = Id(id);
        int set = 0;
        for (int i = 0; i < changes.Count; i++)
        {
            int bit = 1 << (byte)changes[i].Type;
            if ((set & bit) != 0 || bit >= _moveTexts.Length || (set & ~(bit - 1)) != 0)
            {
                throw new ArgumentException("Each type once, in the order of the types.", nameof(changes));
            }

            set |= bit;
            parameters[1 + i] = new SqlParam(CHANGE_NAMES[(byte)changes[i].Type], changes[i].Change);
        }

        return new SqlQuery(nameof(MoveBalances), MoveText(set), parameters);
    }

    private static string MoveText(int set)
    {
        if (_moveTexts[set] is string kept)
        {
            return kept;
        }

        var text = new StringBuilder();
        for (byte type = 0; type < CHANGE_NAMES.Length; type++)
        {
            if ((set & (1 << type)) == 0)
            {
                continue;
            }

            string change = CHANGE_NAMES[type];
            string row = FOR_PLAYER + " AND " + Names.PlayersWallet.COIN_TYPE + " = " + type.ToString(CultureInfo.InvariantCulture);
            text.Append(text.Length == 0 ? string.Empty : " ")
                .Append("UPDATE ").Append(PLAYERS_WALLET).Append(" SET ").Append(Names.PlayersWallet.VALUE).Append(" = ")
                .Append(Names.PlayersWallet.VALUE).Append(" + ").Append(change).Append(row).Append(" AND ").Append(Names.PlayersWallet.VALUE)
                .Append(" + ").Append(change).Append(" >= 0 LIMIT 1; SELECT ").Append(Names.PlayersWallet.COIN_TYPE).Append(", ")
                .Append(Names.PlayersWallet.VALUE).Append(", ROW_COUNT() FROM ").Append(PLAYERS_WALLET).Append(row).Append(';');
        }

        string built = text.ToString();
        _moveTexts[set] = built;
        return built;
    }
}
