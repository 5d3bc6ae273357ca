using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the progress of the daily quests.</summary>
public sealed class UpdateQuestProgressRequest : NetworkRequest<UpdateQuestProgressRequest>, IReusableRequest
{
    public UpdateQuestProgressRequest()
        : base(Request.OperationCode.UpdateDailyQuestProgress)
    {
    }
}
