using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>Leaves the room.</summary>
public sealed class PlayerLeaveRequest : NetworkRequest<PlayerLeaveRequest>, IReusableRequest
{
    /// <summary>The scene the client loads after leaving.</summary>
    public readonly StringParam SceneNameForLoad = new();

    public PlayerLeaveRequest()
        : base(Request.OperationCode.PlayerLeave)
    {
        AddParam(SceneNameForLoad);
    }
}
