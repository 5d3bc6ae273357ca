using Quenk.Network.GameServer;

namespace Orvane.Network.Lobby;

/// <summary>Asks for the daily tournament's standing.</summary>
public sealed class TournamentInfoRequest : NetworkRequest<TournamentInfoRequest>, IReusableRequest
{
    public TournamentInfoRequest()
        : base(Request.OperationCode.TournamentInfoRequest)
    {
    }
}
