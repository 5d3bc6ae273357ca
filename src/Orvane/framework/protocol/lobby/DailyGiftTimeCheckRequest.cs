using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks how long until the daily gift opens.</summary>
public sealed class DailyGiftTimeCheckRequest : NetworkRequest<DailyGiftTimeCheckRequest>, IReusableRequest
{
    public DailyGiftTimeCheckRequest()
        : base(Request.OperationCode.DailyGiftTimeCheck)
    {
    }
}
