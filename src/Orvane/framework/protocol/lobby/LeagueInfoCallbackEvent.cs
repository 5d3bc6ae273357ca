using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>The leagues open to the player and the coefficients of their bets.</summary>
public sealed class LeagueInfoCallbackEvent : NetworkEvent<LeagueInfoCallbackEvent>
{
    public readonly DynamicByteArrayParam AvaliableLeague = new(10);

    public readonly DynamicByteArrayParam InitialBets = new(4);

    public readonly DynamicByteArrayParam BetsByLeagueCoefficients = new(4);

    public readonly DynamicByteArrayParam PrizeForBetsCoefficients = new(4);

    public LeagueInfoCallbackEvent()
        : base(Event.OperationCode.LeagueInfoCallback)
    {
        AddParam(AvaliableLeague);
        AddParam(InitialBets);
        AddParam(BetsByLeagueCoefficients);
        AddParam(PrizeForBetsCoefficients);
    }
}
