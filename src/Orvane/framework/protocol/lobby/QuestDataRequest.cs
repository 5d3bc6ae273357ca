using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the daily quests.</summary>
public sealed class QuestDataRequest : NetworkRequest<QuestDataRequest>, IReusableRequest
{
    public QuestDataRequest()
        : base(Request.OperationCode.DailyQuestData)
    {
    }
}
