using Orvane.General.MetaGame.DailyQuest;

namespace Orvane.General.MetaGame;

/// <summary>One quest issued to a player: what it asks, how far the player is, and its reward in hard money.</summary>
public sealed class DailyQuestInfo
{
    public DailyQuestInfo(DailyQuestIdentity identity, int currentProgress, int targetProgress, int rewardValue)
    {
        Identity = identity;
        CurrentProgress = currentProgress;
        TargetProgress = targetProgress;
        RewardValue = rewardValue;
    }

    public DailyQuestIdentity Identity { get; }

    public int CurrentProgress { get; private set; }

    public int TargetProgress { get; }

    public int RewardValue { get; }

    public bool IsCompleted => CurrentProgress >= TargetProgress;

    public void AddProgress(int n) => CurrentProgress += n;
}
