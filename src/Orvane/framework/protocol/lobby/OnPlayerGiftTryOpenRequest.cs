using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Tries to open the daily gift.</summary>
public sealed class OnPlayerGiftTryOpenRequest : NetworkRequest<OnPlayerGiftTryOpenRequest>, IReusableRequest
{
    public OnPlayerGiftTryOpenRequest()
        : base(Request.OperationCode.DailyGiftTryOpen)
    {
    }
}
