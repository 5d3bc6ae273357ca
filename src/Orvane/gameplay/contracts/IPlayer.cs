namespace Orvane.Gameplay.Contracts;

/// <summary>A match participant as the room reads it.</summary>
public interface IPlayer
{
    int UserId { get; }

    /// <summary>The server actor rewards are paid through; null for a bot.</summary>
    IActor? Actor { get; }

    /// <summary>Object id of the player's character.</summary>
    int CharacterObjectId { get; }
}
