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
    /// <paramref name="onFail"/> when nothing could be paid. <paramref name="takeRows"/> is the queue's command that sums
    /// the player's rows, locked, and deletes them (<see cref="Queries.TakeDailyQuestRewardQueue"/>): an empty queue
    /// rolls the transaction back, so its delete of nothing is taken back with it.
    /// </summary>
    public static void Pay(Wallet wallet, Func<long, SqlQuery> takeRows, long id, Action<int> onPaid, Action? onFail)
    {
        // -1 until the queue was read: a failure before that must not count as an empty queue.
        long sum = -1;
        wallet.Apply(
            Array.Empty<(MoneyType, int)>(),
            async (tx, credits) =>
            {
                long read = 0;
                await tx.ReadAsync(takeRows(id), row => read = row.GetInt64(0));
                sum = read;
                if (sum <= 0)
                {
                    return false;
                }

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
