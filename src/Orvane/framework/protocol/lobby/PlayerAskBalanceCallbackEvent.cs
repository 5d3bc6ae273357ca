using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>A balance; also sent unasked whenever the balance changes.</summary>
public sealed class PlayerAskBalanceCallbackEvent : NetworkEvent<PlayerAskBalanceCallbackEvent>
{
    public readonly LongParam Balance = new();

    /// <summary>A <see cref="Orvane.General.MetaGame.MoneyType"/>.</summary>
    public readonly ByteParam MoneyType = new();

    public PlayerAskBalanceCallbackEvent()
        : base(Event.OperationCode.PlayerAskBalanceCallback)
    {
        AddParam(Balance);
        AddParam(MoneyType);
    }
}
