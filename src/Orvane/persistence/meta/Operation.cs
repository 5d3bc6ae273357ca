namespace Orvane.Server;

/// <summary>Why a wallet is refilled; the reason never changes the amount.</summary>
public enum Operation : byte
{
    Default = 0,
    RewardForMatch = 1,
    RewardForDaily = 2,
    RewardForQuest = 3,
    Return = 4,
}
