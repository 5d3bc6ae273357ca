namespace Orvane.General.MetaGame;

/// <summary>The hard money a place of the daily tournament wins.</summary>
public sealed record PositionRewardValue(int Position, int RewardValue);
