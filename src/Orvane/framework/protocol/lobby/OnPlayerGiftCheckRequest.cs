using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks whether the daily gift can be opened.</summary>
public sealed class OnPlayerGiftCheckRequest : NetworkRequest<OnPlayerGiftCheckRequest>, IReusableRequest
{
    public OnPlayerGiftCheckRequest()
        : base(Request.OperationCode.DailyGiftStateCheck)
    {
    }
}
