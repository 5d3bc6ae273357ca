namespace Orvane.Gameplay.Contracts;

/// <summary>The matchmaker's way to end a room.</summary>
public interface IRoomRemover
{
    /// <summary>Unregisters and terminates the room and clears the caller's reference; an unknown room is only logged.</summary>
    void RemoveRoom(ref IRoomContext? room);
}
