/*
 * Carries only a quest's kind and its current count. Target and reward are in
 * DailyQuestTransmitParam, which a reader can match by QuestType.
 */
using Quenk.Network.TransmitProtocol;

namespace Orvane.Gameplay.World.Transmit;

/// <summary>The progress of one daily quest.</summary>
public sealed class DailyQuestProgressTransmitParam : ParamsCollection
{
    /// <summary>A <see cref="Orvane.General.MetaGame.DailyQuestTypes"/>.</summary>
    public readonly ByteParam QuestType = new();

    public readonly IntParam CurrentProgress = new();

    public DailyQuestProgressTransmitParam()
    {
        Add(QuestType);
        Add(CurrentProgress);
    }
}
