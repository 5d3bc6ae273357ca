using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks how long until the daily quests reset.</summary>
public sealed class DailyQuestTimeRequest : NetworkRequest<DailyQuestTimeRequest>, IReusableRequest
{
    public DailyQuestTimeRequest()
        : base(Request.OperationCode.DailyQuestTime)
    {
    }
}
