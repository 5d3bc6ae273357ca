using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The progress of the daily quests.</summary>
public sealed class UpdateQuestProgressCallbackEvent : NetworkEvent<UpdateQuestProgressCallbackEvent>
{
    public readonly DynamicTypedArrayParam<DailyQuestProgressTransmitParam> QuestData = new(255);

    public UpdateQuestProgressCallbackEvent()
        : base(Event.OperationCode.UpdateQuestProgressCallback)
    {
        AddParam(QuestData);
    }
}
