using Orvane.Gameplay.Contracts;

namespace Orvane.Server.Room;

/// <summary>The limits of one room type; every room works on its own copy, which names its map.</summary>
public sealed class RoomConfig : IRoomConfig
{
    /// <summary>The wait that replaces <see cref="MaxWaitOtherPlayerTime"/> for a player in his first session.</summary>
    public const int BOT_WAIT_TIME_FOR_FIRST_SESSION_MS = 1000;

    public RoomConfig()
    {
    }

    public RoomConfig(int currentMapId, int maxPlayersAmount, int maxBotsAmount, int maxWaitOtherPlayerTime)
    {
        MapId = currentMapId;
        MaxPlayersAmount = maxPlayersAmount;
        MaxBotsAmount = maxBotsAmount;
        MaxWaitOtherPlayerTime = maxWaitOtherPlayerTime;
    }

    /// <summary>0 in a type's entry; a room's copy holds the map it was made for.</summary>
    public int MapId { get; set; }

    /// <summary>Places in a room, humans and bots together.</summary>
    public int MaxPlayersAmount { get; set; }

    public int MaxBotsAmount { get; set; }

    /// <summary>Milliseconds a room waits after a player joined before bots fill it.</summary>
    public int MaxWaitOtherPlayerTime { get; set; }

    /// <summary>A room's own copy for the given map.</summary>
    public RoomConfig CopyFor(int mapId) => new(mapId, MaxPlayersAmount, MaxBotsAmount, MaxWaitOtherPlayerTime);
}
