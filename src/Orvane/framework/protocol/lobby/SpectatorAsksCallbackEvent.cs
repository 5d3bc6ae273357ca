using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The answer to a spectate request.</summary>
public sealed class SpectatorAsksCallbackEvent : NetworkEvent<SpectatorAsksCallbackEvent>
{
    public readonly BoolParam RoomExists = new();

    public readonly IntParam RoomId = new();

    public readonly StringParam SceneName = new();

    public SpectatorAsksCallbackEvent()
        : base(Event.OperationCode.SpectatorCallback)
    {
        AddParam(RoomExists);
        AddParam(RoomId);
        AddParam(SceneName);
    }
}
