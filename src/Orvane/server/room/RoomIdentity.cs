using Orvane.Gameplay;
using Orvane.Gameplay.Contracts;

namespace Orvane.Server.Room;

/// <summary>Who a room is: its id, the league and round type its players chose, and whether it is a test room.</summary>
public sealed class RoomIdentity : IRoomIdentity
{
    public RoomIdentity(int id, byte leagueId, GameRoundType gameRoundType, bool isTestRoom)
    {
        Id = id;
        LeagueId = leagueId;
        GameRoundType = gameRoundType;
        IsTestRoom = isTestRoom;
    }

    public int Id { get; }

    public byte LeagueId { get; }

    public GameRoundType GameRoundType { get; }

    public bool IsTestRoom { get; }
}
