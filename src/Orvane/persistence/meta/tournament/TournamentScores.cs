using Orvane.General.DB;
using Quenk;

namespace Orvane.General.MetaGame;

/// <summary>
/// Writes players' tournament scores, one ordered writer per player database id: a player's changes go out one after
/// another in the order they were made, each as the absolute score, so the row ends with the latest score however
/// the pooled connections interleave (the wallet's writes keep the same discipline). Changes that wait together are
/// written as one: only the newest score, and the newest checkpoint among them, matter. A write the database fails
/// is tried again after a growing pause until it lands or <see cref="MAX_ATTEMPTS"/> tries have failed; then, and
/// when the player has no tournament row, the lost score is logged as an error. A writer lives only while its player
/// has changes waiting. The server's stop writes the scores waiting on their pauses at once (<see cref="WriteAllNow"/>):
/// the process would end with them otherwise, and the score the player earned would be gone without a line.
/// </summary>
public sealed class TournamentScores
{
    /// <summary>Failed tries of a waiting score before it is given up and reported.</summary>
    public const int MAX_ATTEMPTS = 8;

    public const long FIRST_RETRY_MS = 1000;
    public const long MAX_RETRY_MS = 30000;

    // One lock for the table and every writer's queue, so a writer leaves the table exactly when it runs dry and a
    // change never lands on a writer that has just left it.
    private readonly object _sync = new();
    private readonly Dictionary<long, PlayerScore> _players = new();
    private readonly Func<IMetaDatabase> _database;
    private readonly ITimerSource _timers;

    // Set by the stop, under _sync: a failed write has no later then, and is given up with its line.
    private bool _stopping;

    /// <summary>Scores written through <paramref name="database"/> (read at each write); retries wait on <paramref name="timers"/> (the platform's when null).</summary>
    public TournamentScores(Func<IMetaDatabase> database, ITimerSource? timers = null)
    {
        _database = database;
        _timers = timers ?? TimerSource.Platform;
    }

    /// <summary>Players whose score waits for, is in the middle of, or waits to retry its write.</summary>
    public int WritingCount
    {
        get
        {
            lock (_sync)
            {
                return _players.Count;
            }
        }
    }

    /// <summary>
    /// The stop's turn: every score waiting to be tried again is written at once, and this waits, up to
    /// <paramref name="timeout"/>, until no player has a score waiting or being written; true when none has. From
    /// now on a write that fails is given up with one line naming the player and the score.
    /// </summary>
    public bool WriteAllNow(TimeSpan timeout)
    {
        List<PlayerScore> waiting;
        lock (_sync)
        {
            _stopping = true;
            waiting = _players.Values.Where(p => p.IsWaitingToRetry).ToList();
        }

        foreach (PlayerScore player in waiting)
        {
            player.RetryNow();
        }

        List<long> open;
        lock (_sync)
        {
            MonitorWait.Until(_sync, () => _players.Count == 0, timeout);
            open = _players.Keys.ToList();
        }

        foreach (long dbId in open)
        {
            Log.Error(Log.Format("Tournament score of player {0} still being written when the stop ended; it may or may not be stored.", dbId));
        }

        if (waiting.Count > 0)
        {
            Log.Info(Log.Format("Tournament scores waiting at the stop: {0}, written at once; {1} not known to be stored.", waiting.Count, open.Count), Log.Type.Server);
        }

        return open.Count == 0;
    }

    /// <summary>A raised score: the row's SCORE.</summary>
    public void Write(long dbId, int score) => Queue(dbId, new ScoreChange(score, null));

    /// <summary>A score fallen back to its checkpoint: the row's SCORE and SAVED_SCORE.</summary>
    public void Write(long dbId, int score, int savedScore) => Queue(dbId, new ScoreChange(score, savedScore));

    private void Queue(long dbId, ScoreChange change)
    {
        PlayerScore player;
        bool start;
        lock (_sync)
        {
            if (!_players.TryGetValue(dbId, out player!))
            {
                player = new PlayerScore(this, dbId);
                _players.Add(dbId, player);
            }

            start = player.Queue.EnqueueHeld(change);
        }

        if (start)
        {
            player.Queue.WriteNext();
        }
    }

    private readonly record struct ScoreChange(int Score, int? SavedScore);

    private sealed class PlayerScore
    {
        private readonly TournamentScores _owner;
        private readonly long _dbId;
        private ScoreChange? _carried;
        private int _failures;
        private IDisposable? _retry;

        public PlayerScore(TournamentScores owner, long dbId)
        {
            _owner = owner;
            _dbId = dbId;
            Queue = new WriteQueue<ScoreChange>(Take, Write, owner._sync);
        }

        public WriteQueue<ScoreChange> Queue { get; }

        /// <summary>Under the owner's lock: a failed score waits on its timer.</summary>
        public bool IsWaitingToRetry => _retry != null;

        // Under the owner's lock: the score that failed first (it is older than anything queued), then every change
        // made since. With nothing left the writer leaves the table.
        private bool Take(Queue<ScoreChange> jobs, List<ScoreChange> batch)
        {
            if (_carried is ScoreChange carried)
            {
                batch.Add(carried);
                _carried = null;
            }

            while (jobs.Count > 0)
            {
                batch.Add(jobs.Dequeue());
            }

            if (batch.Count == 0)
            {
                _owner._players.Remove(_dbId);

                // The stop waits for the table to run dry.
                Monitor.PulseAll(_owner._sync);
                return false;
            }

            return true;
        }

        private void Write(List<ScoreChange> batch)
        {
            ScoreChange change = Merge(batch);
            SqlQuery statement = change.SavedScore is int saved
                ? Queries.UpdatePlayerTournamentScore(_dbId, change.Score, saved)
                : Queries.UpdatePlayerTournamentScore(_dbId, change.Score);
            // One statement of an absolute score: it lands whole on its own, and writing it again changes nothing.
            _owner._database().RunStatement(
                statement,
                rows =>
                {
                    _failures = 0;
                    if (rows != 1)
                    {
                        Log.Error(Log.Format("Tournament score {0} of player {1} not stored: the player has no tournament row.", change.Score, _dbId));
                    }

                    Queue.WriteNext();
                },
                () => Retry(change));
        }

        // Newest score; newest checkpoint of the fall-backs among them.
        private static ScoreChange Merge(List<ScoreChange> batch)
        {
            int? saved = null;
            foreach (ScoreChange change in batch)
            {
                saved = change.SavedScore ?? saved;
            }

            return new ScoreChange(batch[^1].Score, saved);
        }

        private void Retry(ScoreChange change)
        {
            _failures++;
            if (_failures >= MAX_ATTEMPTS)
            {
                _failures = 0;
                Log.Error(Log.Format("Tournament score {0} of player {1} not stored after {2} tries; the player's next change writes it anew.", change.Score, _dbId, MAX_ATTEMPTS));
                Queue.WriteNext();
                return;
            }

            long delay = Math.Min(MAX_RETRY_MS, FIRST_RETRY_MS << Math.Min(_failures - 1, 16));
            bool stopping;
            lock (_owner._sync)
            {
                stopping = _owner._stopping;
                if (!stopping)
                {
                    _carried = change;

                    // Set under the lock the stop takes first, so the stop finds it, or this finds the stop.
                    _retry = _owner._timers.Start(RetryDue, null, delay, 0);
                }
            }

            if (stopping)
            {
                _failures = 0;
                Log.Error(Log.Format("Tournament score {0} of player {1} not stored before the stop.", change.Score, _dbId));
                Queue.WriteNext();
                return;
            }

            // The line once the retry is set: who reads it (an operator, a test's clock) finds it waiting.
            Log.Warning(Log.Format("Tournament score {0} of player {1} not stored, trying again in {2} ms.", change.Score, _dbId, delay));
        }

        /// <summary>The stop's turn for a score waiting on its timer: written now, unless the timer came first.</summary>
        public void RetryNow() => RetryDue(null);

        // The timer and the stop may both come: the one that takes the retry writes, the other finds nothing.
        private void RetryDue(object? state)
        {
            IDisposable? retry;
            lock (_owner._sync)
            {
                retry = _retry;
                _retry = null;
            }

            if (retry == null)
            {
                return;
            }

            retry.Dispose();
            Queue.WriteNext();
        }
    }
}
