using Orvane.General.DB;
using Orvane.General.MetaGame;

namespace Orvane.Server;

/// <summary>
/// Pays a player's rows of a reward queue table in hard money: the rows are summed, deleted and credited in one
/// transaction with the wallet's balance, so each reward is paid exactly once however many payments race.
/// </summary>
internal static class RewardQueue
{
    /// <summary>
    /// Exactly one callback runs: <paramref name="onPaid"/> with the sum paid (0 when nothing was queued), or
    /// <paramref name="onFail"/> when nothing could be paid. <paramref name="table"/> is one of the queue table names.
    /// </summary>
    public static void Pay(Wallet wallet, string table, Func<long, SqlQuery> deleteRows, long id, Action<int> onPaid, Action? onFail)
    {
        string sumRows = "SELECT COALESCE(SUM(" + Names.VALUE + "), 0) FROM " + table + " WHERE " + Names.ID + " = @id FOR UPDATE;";

        // -1 until the queue was read: a failure before that must not count as an empty queue.
        long sum = -1;
        wallet.Apply(
            Array.Empty<(MoneyType, int)>(),
            async (tx, credits) =>
            {
                sum = await tx.ReadLongAsync(sumRows, ("id", id));
                if (sum <= 0)
                {
                    return false;
                }

                await tx.ExecuteAsync(deleteRows(id));
                credits.Add(MoneyType.Hard, sum);
                return true;
            },
            () => onPaid((int)Math.Min(sum, int.MaxValue)),
            () =>
            {
                if (sum == 0)
                {
                    onPaid(0);
                }
                else
                {
                    onFail?.Invoke();
                }
            });
    }
}
