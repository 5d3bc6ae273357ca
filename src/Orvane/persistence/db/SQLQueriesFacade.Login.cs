using System.Data.Common;
using Orvane.General.MetaGame;

namespace Orvane.General.DB;

/// <summary>The session a login loads.</summary>
public sealed partial class SQLQueriesFacade
{
    /// <summary>
    /// Reads the found player's session (<see cref="LoginSession"/>, the wallet's rows with it) and counts it (last visit
    /// now, session number one up), in one command; on a failure nothing was counted. Each row is read as the single reads of its table read it.
    /// </summary>
    public void LoadSession(long id, Action<LoginSession>? onSucces, Action? onFail)
    {
        var session = new LoginSession { Now = DateTime.Now };
        Helper.SelectSets(
            Queries.LoadSession(id),
            (reader, set) => ReadSessionRow(reader, set, session, id),
            () => onSucces?.Invoke(session),
            onFail);
    }

    private static void ReadSessionRow(DbDataReader reader, int set, LoginSession session, long id)
    {
        switch (set)
        {
            case Queries.SESSION_WALLET:
                session.Wallet.Add(((MoneyType)reader.GetInt32(0), reader.GetInt64(1)));
                break;
            case Queries.SESSION_GRADES:
                AddGrade(reader, session.Grades);
                break;
            case Queries.SESSION_QUESTS:
                if (ReadStoredQuest(reader, id) is { } quest)
                {
                    session.Quests.Add(quest);
                }

                break;
            case Queries.SESSION_SUMMARY:
                session.Now = reader.GetDateTime(0);
                session.TournamentScore = reader.IsDBNull(1) ? null : reader.GetInt32(1);
                session.UnpaidQuestReward = reader.GetInt64(2);
                if (!reader.IsDBNull(Queries.SESSION_SUMMARY_GIFT))
                {
                    session.Gift = ReadGift(reader, id, Queries.SESSION_SUMMARY_GIFT);
                }

                break;
        }
    }
}
