using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Asks to watch a running room; answered by SpectatorAsksCallbackEvent.</summary>
public sealed class PlayerAsksSpectateRequest : NetworkRequest<PlayerAsksSpectateRequest>, IReusableRequest
{
    public readonly IntParam RoomId = new();

    public PlayerAsksSpectateRequest()
        : base(Request.OperationCode.PlayerAsksSpectate)
    {
        AddParam(RoomId);
    }
}
