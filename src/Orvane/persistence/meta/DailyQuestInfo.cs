using Orvane.General.MetaGame.DailyQuest;

namespace Orvane.General.MetaGame;

/// <summary>One issued quest: its identity, progress, target and reward in hard money.</summary>
public sealed class DailyQuestInfo
{
    private int _currentProgress;

    public DailyQuestInfo(DailyQuestIdentity identity, int currentProgress, int targetProgress, int rewardValue)
    {
        Identity = identity;
        _currentProgress = currentProgress;
        TargetProgress = targetProgress;
        RewardValue = rewardValue;
    }

    public DailyQuestIdentity Identity { get; }

    public int CurrentProgress => Volatile.Read(ref _currentProgress);

    public int TargetProgress { get; }

    public int RewardValue { get; }

    public bool IsCompleted => CurrentProgress >= TargetProgress;

    /// <summary>Adds <paramref name="n"/> to the progress.</summary>
    public void AddProgress(int n) => Interlocked.Add(ref _currentProgress, n);

    /// <summary>
    /// Adds <paramref name="n"/> unless the quest is already completed; true when this call completed it.
    /// Racing callers (room fibers and the lobby) agree on exactly one completer, so the reward is queued once.
    /// </summary>
    public bool TryAddProgress(int n, out bool completedNow)
    {
        completedNow = false;
        while (true)
        {
            int seen = Volatile.Read(ref _currentProgress);
            if (seen >= TargetProgress)
            {
                return false;
            }

            int next = (int)Math.Min((long)seen + n, int.MaxValue);
            if (Interlocked.CompareExchange(ref _currentProgress, next, seen) == seen)
            {
                completedNow = next >= TargetProgress;
                return true;
            }
        }
    }

    /// <summary>
    /// Takes a completion back when its reward could not be queued: the progress drops to one short of the target,
    /// so the next event completes the quest again and queues the reward then, instead of the reward being lost.
    /// </summary>
    public void ReopenAfterFailedReward()
    {
        int seen = Volatile.Read(ref _currentProgress);
        while (seen >= TargetProgress)
        {
            int found = Interlocked.CompareExchange(ref _currentProgress, TargetProgress - 1, seen);
            if (found == seen)
            {
                return;
            }

            seen = found;
        }
    }
}
