using Orvane.Gameplay.World.Transmit;
using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The daily quests with their targets and rewards.</summary>
public sealed class QuestDataCallbackEvent : NetworkEvent<QuestDataCallbackEvent>
{
    public readonly DynamicTypedArrayParam<DailyQuestTransmitParam> QuestData = new(255);

    public QuestDataCallbackEvent()
        : base(Event.OperationCode.QuestDataCallback)
    {
        AddParam(QuestData);
    }
}
