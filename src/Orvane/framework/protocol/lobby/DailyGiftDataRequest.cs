using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the gifts of the daily gift calendar.</summary>
public sealed class DailyGiftDataRequest : NetworkRequest<DailyGiftDataRequest>, IReusableRequest
{
    public DailyGiftDataRequest()
        : base(Request.OperationCode.DailyGiftData)
    {
    }
}
