namespace Orvane.Server;

/// <summary>What the console shows of a running room; room contexts implement it.</summary>
public interface IListedRoom
{
    int Id { get; }

    /// <summary>Peers joined to the room, players and spectators.</summary>
    int PeersAmount { get; }

    int BotsCount { get; }

    /// <summary>The name of the world's state, or null when the room has no world.</summary>
    string? WorldStateName { get; }
}
