namespace Orvane.Gameplay;

/// <summary>A room member watching without a character.</summary>
public sealed class Spectator
{
    public Spectator(int userId, object? peer)
    {
        UserId = userId;
        Peer = peer;
    }

    public int UserId { get; }

    /// <summary>The member's client peer, as the room handed it in.</summary>
    public object? Peer { get; }
}
