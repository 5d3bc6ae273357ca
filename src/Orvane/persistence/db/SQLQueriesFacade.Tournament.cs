using System.Data.Common;
using Orvane.Gameplay.World.Transmit;
using Quenk;

namespace Orvane.General.DB;

/// <summary>Tournament and reward-queue operations.</summary>
public sealed partial class SQLQueriesFacade
{
    private const string NO_NICKNAME = "Empty";

    /// <summary>The player's tournament row with its rank, or null when the player has none.</summary>
    public void SelectTournamentPlayerData(long id, Action<TournamentPlayerParam?>? onSucces, Action? onFail)
    {
        TournamentPlayerParam? player = null;
        Helper.Select(
            Queries.SelectPlayerTournament(id),
            reader => player = ReadTournamentPlayer(reader),
            () => onSucces?.Invoke(player),
            onFail);
    }

    private static TournamentPlayerParam ReadTournamentPlayer(DbDataReader reader) => new()
    {
        Id = reader.GetInt64(0),
        Score = reader.GetInt32(2),
        SavedScore = reader.GetInt32(3),
        SeasonInfo = reader.GetString(4),
        Position = reader.GetInt64(5),
    };

    /// <summary>
    /// The leaderboard the player sees: the first <paramref name="firstTop"/> rows, then the rows within
    /// <paramref name="interval"/> of the player's own, best first, each with its number in the whole table.
    /// A player without a tournament row gets onFail.
    /// </summary>
    public void SelectTournamentTopInfo(long dbId, Action<Queue<TournamentTopDataParam>>? onSucces, Action? onFail, short firstTop, short interval)
    {
        SelectTournamentPlayerData(
            dbId,
            player =>
            {
                if (player == null)
                {
                    Log.Error("Query: " + nameof(Queries.SelectTournamentTopInfo) + ", msg: player " + dbId + " has no tournament row");
                    onFail?.Invoke();
                    return;
                }

                var top = new Queue<TournamentTopDataParam>();
                Helper.Select(
                    Queries.SelectTournamentTopInfo(dbId, firstTop, interval),
                    reader =>
                    {
                        var row = new TournamentTopDataParam();
                        row.IsSelf.Value = reader.GetInt64(0) == dbId;
                        row.NickName.Value = ReadText(reader, 1, NO_NICKNAME);
                        row.Score.Value = reader.GetInt32(2);
                        row.Position.Value = reader.GetInt64(3);
                        top.Enqueue(row);
                    },
                    () => onSucces?.Invoke(top),
                    onFail);
            },
            onFail);
    }

    public void UpdatePlayerTournamentScore(long id, int score, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerTournamentScore(id, score), onSucces, onFail);

    public void UpdatePlayerTournamentScore(long id, int score, int savedScore, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.UpdatePlayerTournamentScore(id, score, savedScore), onSucces, onFail);

    /// <summary>At most <paramref name="topCount"/> players with a score above 0: id → score, best first.</summary>
    public void SelectTournamentPlayersTop(int topCount, Action<Dictionary<long, int>>? onSucces, Action? onFail)
    {
        var top = new Dictionary<long, int>();
        Helper.Select(
            Queries.SelectTournamentTopInfo(topCount),
            reader => top.TryAdd(reader.GetInt64(0), reader.GetInt32(1)),
            () => onSucces?.Invoke(top),
            onFail);
    }

    /// <summary>Every queued tournament reward, summed per player (64-bit, so many rows cannot wrap).</summary>
    public void SelectTournamentRewardQueue(Action<Dictionary<long, long>>? onSucces, Action? onFail)
    {
        var sums = new Dictionary<long, long>();
        Helper.Select(
            Queries.SelectTournamentRewardQueue(),
            reader =>
            {
                long id = reader.GetInt64(0);
                sums[id] = sums.GetValueOrDefault(id) + reader.GetInt32(1);
            },
            () => onSucces?.Invoke(sums),
            onFail);
    }

    /// <summary>The player's unpaid quest rewards summed (64-bit); 0 when there is none.</summary>
    public void SelectDailyQuestRewardQueue(long id, Action<long>? onSucces, Action? onFail)
    {
        long sum = 0;
        Helper.Select(
            Queries.SelectDailyQuestRewardQueue(id),
            reader => sum += reader.GetInt32(1),
            () => onSucces?.Invoke(sum),
            onFail);
    }

    public void InsertDailyQuestRewardQueue(long id, int rewardValue, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.InsertDailyQuestRewardQueue(id, rewardValue), onSucces, onFail);

    public void DeleteDailyQuestRewardQueue(long id, Action? onSucces, Action? onFail) =>
        Helper.ExecuteNonQuery(Queries.DeleteDailyQuestRewardQueue(id), onSucces, onFail);
}
