using Quenk.Network.GameServer;
using Quenk.Network.TransmitProtocol;

namespace Orvane.Network.Lobby;

/// <summary>Asks the matchmaker for a room; answered by PlayerRoomFoundEvent.</summary>
public sealed class FindMeRoomRequest : NetworkRequest<FindMeRoomRequest>, IReusableRequest
{
    /// <summary>A <see cref="GameRoundType"/>.</summary>
    public readonly ByteParam RoomType = new();

    public readonly IntParam MapId = new();

    public readonly ByteParam CharacterId = new();

    public readonly ByteParam LeagueId = new();

    public readonly ByteParam BetType = new();

    public FindMeRoomRequest()
        : base(Request.OperationCode.FindMeRoom)
    {
        AddParam(RoomType);
        AddParam(MapId);
        AddParam(CharacterId);
        AddParam(LeagueId);
        AddParam(BetType);
    }
}
