using System.Globalization;
using Orvane.General.DB;
using Orvane.Server;
using Quenk;

namespace Orvane.General.MetaGame;

/// <summary>
/// Ranks players by win-streak score; once a day rewards the best ten in hard money through the reward queue and
/// sets every score back to 0. Unpaid rewards survive restarts in the queue table. The day check runs on a timer
/// (<see cref="Start"/>) or by hand (<see cref="Check"/>).
/// </summary>
public sealed partial class DailyTournamentManager : IDailyTournamentManager
{
    public const int CHECK_DELAY_MS = 30000;

    /// <summary>Reward by place, best first; its length is the number of rewarded places.</summary>
    public static readonly IReadOnlyList<PositionRewardValue> RewardData = Array.AsReadOnly(new[]
    {
        new PositionRewardValue(1, 1000), new PositionRewardValue(2, 700), new PositionRewardValue(3, 500),
        new PositionRewardValue(4, 250), new PositionRewardValue(5, 250), new PositionRewardValue(6, 100),
        new PositionRewardValue(7, 100), new PositionRewardValue(8, 100), new PositionRewardValue(9, 100),
        new PositionRewardValue(10, 100),
    });

    private readonly IMetaDatabase _database;
    private readonly DayClock _clock;
    private readonly Action? _onScoresCleared;
    private readonly ActionTimer _actionTimer;
    private readonly object _sync = new();
    private readonly Dictionary<long, int> _playersRewards = new();
    private DateTime _startDateTime;
    private bool _resetting;
    private bool _loaded;

    /// <summary>
    /// A manager over the database; <paramref name="onScoresCleared"/> sets the in-memory score of every connected
    /// player to 0 when a reset has cleared the stored ones.
    /// </summary>
    public DailyTournamentManager(IMetaDatabase database, Action? onScoresCleared, DayClock? clock = null)
    {
        _database = database;
        _clock = clock ?? DayClock.Default;
        _onScoresCleared = onScoresCleared;
        _startDateTime = _clock.Now.Date;
        _actionTimer = new ActionTimer(CHECK_DELAY_MS, Check);
    }

    /// <summary>Start of the current tournament day (local time): the midnight that began it.</summary>
    public DateTime StartDateTime
    {
        get
        {
            lock (_sync)
            {
                return _startDateTime;
            }
        }
    }

    /// <summary>True once the unpaid rewards have been read.</summary>
    public bool IsLoaded
    {
        get
        {
            lock (_sync)
            {
                return _loaded;
            }
        }
    }

    /// <summary>
    /// Loads the unpaid rewards; <paramref name="startTimer"/> then starts the periodic day check. Exactly one of the
    /// callbacks runs.
    /// </summary>
    public void Load(bool startTimer, Action? onLoaded = null, Action? onFailed = null)
    {
        var rows = new List<(long, int)>();
        _database.RunTransaction(
            async tx =>
            {
                rows.Clear();
                await tx.ReadAsync(Queries.SelectTournamentRewardQueue(), r => rows.Add((Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture))));
                return true;
            },
            () =>
            {
                lock (_sync)
                {
                    _playersRewards.Clear();
                    foreach ((long id, int value) in rows)
                    {
                        _playersRewards[id] = (_playersRewards.TryGetValue(id, out int sum) ? sum : 0) + value;
                    }

                    _loaded = true;
                }

                if (startTimer)
                {
                    _actionTimer.Start();
                }

                onLoaded?.Invoke();
            },
            null,
            () =>
            {
                Log.Warning("[DAILY_TOURNAMENT] Reward queue not loaded, no daily resets until it is.");
                onFailed?.Invoke();
            });
    }

    /// <summary>Starts the periodic day check (at once, then every <see cref="CHECK_DELAY_MS"/>) once the rewards are loaded.</summary>
    public void Start() => Load(startTimer: true);

    public void Stop() => _actionTimer.Stop();

    private readonly LogThrottle _timeToResetLine = new();

    public int GetTimeToResetInMS()
    {
        DateTime now = _clock.Now;
        DateTime start = StartDateTime;
        DateTime next = DayClock.NextReset(start);
        int ms = _clock.MillisecondsUntil(next);

        // Asked by every tournament request: a flood of them must not flood the log.
        if (_timeToResetLine.Pass(out long held))
        {
            Log.Warning(Log.Format("[DAILY_TOURNAMENT] GetTimeToResetInMS: DateTime.Now = {0}, _startDateTime = {1}", now, start) +
                Log.Format(", nextDayDateTime = {0}", next) + ", nextDayDateTime format = " + next.ToString("dd.MM.yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) +
                Log.Format(", nextDayDateTime - DateTime.Now = {0}", next - now) + Log.Format(", nextDayDateTime - DateTime.Now in ms = {0}", ms) + LogThrottle.Tail(held));
        }

        return ms;
    }

    public void IsPlayerHaveReward(long id, Action<int>? onRewardExist, Action? onRewardNotExist)
    {
        int sum;
        bool has;
        lock (_sync)
        {
            has = _playersRewards.TryGetValue(id, out sum);
        }

        if (has)
        {
            onRewardExist?.Invoke(sum);
        }
        else
        {
            onRewardNotExist?.Invoke();
        }
    }

    public void RemovePlayerFromReward(long id)
    {
        lock (_sync)
        {
            if (!_playersRewards.Remove(id))
            {
                return;
            }
        }

        // One statement, whole by itself: no transaction (and its commit's round trip) around it.
        _database.RunStatement(Queries.DeleteTournamentRewardQueue(id), static _ => { }, null);
    }

    public int GetRewardForPosition(long pos)
    {
        if (pos > RewardData.Count)
        {
            return 0;
        }

        foreach (PositionRewardValue entry in RewardData)
        {
            if (entry.Position == pos)
            {
                return entry.RewardValue;
            }
        }

        Log.Warning("Exception msg: No reward for position " + pos + ". Stack Trace: " + Environment.StackTrace + ". Source: " + nameof(DailyTournamentManager) + ".");
        return 0;
    }

    /// <summary>
    /// Pays the player's queued tournament rewards in hard money: the queue rows are read, deleted and credited in one
    /// transaction, so they are paid exactly once however many joins race. <paramref name="onPaid"/> gets the sum (0 when nothing was queued). Exactly one callback runs.
    /// </summary>
    public void PayReward(long id, Wallet wallet, Action<int>? onPaid, Action? onFail) =>
        RewardQueue.Pay(wallet, Queries.TakeTournamentRewardQueue, id, sum =>
        {
            lock (_sync)
            {
                _playersRewards.Remove(id);
            }

            onPaid?.Invoke(sum);
        }, onFail);
}
