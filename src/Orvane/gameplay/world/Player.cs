using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay;

/// <summary>One match participant with a character: a human with a server actor, or a bot without one.</summary>
public sealed class Player
{
    public enum Type
    {
        Human = 0,
        AI = 1,
    }

    private bool _isReadyToPlay;

    public Player(Type type, int userId, IActor? actor)
    {
        CurrentType = type;
        UserId = userId;
        Actor = actor;
    }

    /// <summary>Kept for the room; the match does not read it.</summary>
    public int InputRecieved { get; set; }

    public int UserId { get; }

    /// <summary>Null until made.</summary>
    public Character? Character { get; set; }

    public Type CurrentType { get; }

    /// <summary>The server actor rewards are paid through; null for a bot.</summary>
    public IActor? Actor { get; }

    public bool IsReadyToPlay => _isReadyToPlay;

    /// <summary>Object id of the character, -1 without one.</summary>
    public int CharacterObjectId => Character?.ObjectId ?? -1;

    public void SetReadyToPlay(bool isReady) => _isReadyToPlay = isReady;
}
