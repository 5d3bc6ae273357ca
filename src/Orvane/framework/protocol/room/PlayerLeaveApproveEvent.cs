using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Room;

/// <summary>Confirms a leave request.</summary>
public sealed class PlayerLeaveApproveEvent : NetworkEvent<PlayerLeaveApproveEvent>
{
    /// <summary>Echo of the request.</summary>
    public readonly StringParam SceneNameForLoad = new();

    public PlayerLeaveApproveEvent()
        : base(Event.OperationCode.PlayerLeaveApprove)
    {
        AddParam(SceneNameForLoad);
    }
}
