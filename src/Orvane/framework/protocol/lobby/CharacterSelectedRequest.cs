using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Tells the server which character the player picked; nothing answers it.</summary>
public sealed class CharacterSelectedRequest : NetworkRequest<CharacterSelectedRequest>, IReusableRequest
{
    public readonly IntParam SelectedCharacterId = new();

    public CharacterSelectedRequest()
        : base(Request.OperationCode.CharacterSelected)
    {
        AddParam(SelectedCharacterId);
    }
}
