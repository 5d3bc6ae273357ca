using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the leagues and their bets.</summary>
public sealed class LeagueInfoRequest : NetworkRequest<LeagueInfoRequest>, IReusableRequest
{
    public LeagueInfoRequest()
        : base(Request.OperationCode.LeagueInfo)
    {
    }
}
