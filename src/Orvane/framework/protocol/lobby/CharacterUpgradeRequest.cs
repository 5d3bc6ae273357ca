using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Asks to raise a character's grade or one of its parameters.</summary>
public sealed class CharacterUpgradeRequest : NetworkRequest<CharacterUpgradeRequest>, IReusableRequest
{
    public readonly ByteParam CharacterId = new();

    /// <summary>A <see cref="CharacterUpgradeType"/>.</summary>
    public readonly ByteParam UpgradeType = new();

    public CharacterUpgradeRequest()
        : base(Request.OperationCode.CharacterUpgrade)
    {
        AddParam(CharacterId);
        AddParam(UpgradeType);
    }
}
