using System.Globalization;
using Orvane.General.DB;
using Quenk;

namespace Orvane.General.MetaGame;

public sealed partial class DailyTournamentManager
{
    private const string SELECT_TOP = "SELECT ID, SCORE FROM Tournament WHERE SCORE > 0 ORDER BY SCORE DESC LIMIT @count FOR UPDATE;";
    private const string CLAIM_DAY = "INSERT IGNORE INTO DAILY_RESET (KIND, RESET_DAY, RESET_AT) VALUES ('tournament', @day, NOW());";

    /// <summary>
    /// The day check. Once a whole day has passed since the tournament day began, the best players are read, their
    /// rewards queued and every score cleared, all in one transaction, so a reset lands whole or not at all. The next
    /// tournament day starts at the midnight just passed (resets keep to midnight instead of drifting), and a check
    /// while a reset is still running does nothing: one reset, one set of rewards per day.
    /// </summary>
    public void Check()
    {
        DateTime now = _clock.Now;
        DateTime oldStart;
        lock (_sync)
        {
            if (!_loaded || _resetting || (now - _startDateTime).Days < 1)
            {
                return;
            }

            _resetting = true;
            oldStart = _startDateTime;
        }

        var top = new List<long>();
        var queued = new List<(long Id, int Reward)>();
        _database.RunTransaction(
            async tx =>
            {
                top.Clear();
                queued.Clear();

                // The day is claimed in the same transaction: when it is taken, this day's reset has landed already
                // (its answer was lost), and running it again would reward whoever scored since.
                if (await tx.ExecuteAsync(CLAIM_DAY, ("day", now.Date)) == 0)
                {
                    return false;
                }

                await tx.ReadAsync(SELECT_TOP, r => top.Add(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture)), ("count", RewardData.Count));
                Log.Warning(Log.Format("[DAILY_TOURNAMENT] Start add {0} players in daily tournament top in reward queue table...", top.Count));
                for (int i = 0; i < top.Count; i++)
                {
                    int reward = GetRewardForPosition(i + 1);
                    await tx.ExecuteAsync(Queries.InsertTournamentRewardQueue(top[i], reward));
                    queued.Add((top[i], reward));
                }

                await tx.ExecuteAsync(Queries.ClearTournamentPlayersScore());
                return true;
            },
            () => EndReset(oldStart, now.Date, queued),
            () =>
            {
                // The rewards that reset queued are read back into memory.
                EndReset(oldStart, now.Date, new List<(long Id, int Reward)>());
                Load(startTimer: false);
            },
            () => EndReset(oldStart, null, queued));
    }

    private void EndReset(DateTime oldStart, DateTime? newDay, List<(long Id, int Reward)> queued)
    {
        lock (_sync)
        {
            if (newDay.HasValue)
            {
                foreach ((long id, int reward) in queued)
                {
                    _playersRewards[id] = (_playersRewards.TryGetValue(id, out int sum) ? sum : 0) + reward;
                }

                _startDateTime = newDay.Value;
            }

            _resetting = false;
        }

        if (!newDay.HasValue)
        {
            // Nothing landed: the next check tries again with the same players.
            return;
        }

        _onScoresCleared?.Invoke();
        Log.Warning(Log.Format("[DAILY_TOURNAMENT] Players added if exist, old start date = {0}!", oldStart));
        Log.Warning(Log.Format("[DAILY_TOURNAMENT] Tournament start date now is {0}!", newDay.Value));
    }
}
