using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Tells the room that the client has loaded the match scene.</summary>
public sealed class PlayerReadyToPlay : NetworkRequest<PlayerReadyToPlay>, IReusableRequest
{
    public PlayerReadyToPlay()
        : base(Request.OperationCode.PlayerReadyToPlay)
    {
    }
}
