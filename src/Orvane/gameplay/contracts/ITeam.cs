namespace Orvane.Gameplay.Contracts;

/// <summary>A team as the room reads it when it reports a round or a goal.</summary>
public interface ITeam
{
    /// <summary>0 or 1, in creation order.</summary>
    byte Id { get; }

    byte Score { get; }

    /// <summary>Whether the character with that object id belongs to this team.</summary>
    bool IsCharacterInTeam(int objectId);
}
