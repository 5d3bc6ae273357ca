using Quenk.Network.GameServer;

namespace Orvane.Network.Room;

/// <summary>The get-down input.</summary>
public sealed class PlayerInputGetDownRequest : NetworkRequest<PlayerInputGetDownRequest>, IReusableRequest
{
    public PlayerInputGetDownRequest()
        : base(Request.OperationCode.PlayerInputGetDownRequest)
    {
    }
}
