namespace Orvane.Gameplay.Contracts;

/// <summary>The room a match world runs in, as the world sees it. Read and written on the room's fiber.</summary>
public interface IRoomContext
{
    IRoomIdentity Identity { get; }

    IRoomConfig RoomConfig { get; }

    /// <summary>Bots added so far; nothing lowers it.</summary>
    int BotsCount { get; }

    /// <summary>Peers in the room, spectators included.</summary>
    int PeersCount { get; }

    /// <summary>True keeps the matchmaker from putting further players in; set when the round starts.</summary>
    bool IsLocked { get; set; }

    /// <summary>Peers plus bots are below the room's player limit.</summary>
    bool IsFree();

    /// <summary>Bots are below the room's bot limit.</summary>
    bool IsHavePlaceForBots();

    /// <summary>Counts one more bot.</summary>
    void OnBotAdded();
}
