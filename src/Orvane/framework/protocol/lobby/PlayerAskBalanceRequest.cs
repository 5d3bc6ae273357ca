using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the balance of one money type.</summary>
public sealed class PlayerAskBalanceRequest : NetworkRequest<PlayerAskBalanceRequest>, IReusableRequest
{
    /// <summary>A <see cref="Orvane.General.MetaGame.MoneyType"/>.</summary>
    public readonly ByteParam MoneyType = new();

    public PlayerAskBalanceRequest()
        : base(Request.OperationCode.PlayerAskBalance)
    {
        AddParam(MoneyType);
    }
}
