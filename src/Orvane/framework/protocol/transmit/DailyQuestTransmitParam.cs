/*
 * Holds the full description of a quest. It starts with the same two fields, in the same order, as
 * DailyQuestProgressTransmitParam, then adds the target to compare progress with and the reward.
 */
using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>One daily quest with its target and reward.</summary>
public sealed class DailyQuestTransmitParam : ParamsCollection
{
    /// <summary>A <see cref="Orvane.General.MetaGame.DailyQuestTypes"/>.</summary>
    public readonly ByteParam QuestType = new();

    public readonly IntParam CurrentProgress = new();

    public readonly IntParam TargetProgress = new();

    public readonly IntParam RewardValue = new();

    public DailyQuestTransmitParam()
    {
        Add(QuestType);
        Add(CurrentProgress);
        Add(TargetProgress);
        Add(RewardValue);
    }
}
