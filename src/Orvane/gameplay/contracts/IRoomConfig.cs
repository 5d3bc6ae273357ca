namespace Orvane.Gameplay.Contracts;

/// <summary>The limits a room was created with.</summary>
public interface IRoomConfig
{
    /// <summary>Identifier of the map the room plays on.</summary>
    int MapId { get; }

    /// <summary>Players and bots together.</summary>
    int MaxPlayersAmount { get; }

    int MaxBotsAmount { get; }

    /// <summary>How long a room waits for humans before bots fill it, in ms.</summary>
    int MaxWaitOtherPlayerTime { get; }
}
