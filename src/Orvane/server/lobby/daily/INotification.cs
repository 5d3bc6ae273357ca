namespace Orvane.Server.Notification;

/// <summary>Something owed to a player and announced when it is paid.</summary>
public interface INotification<in TActor, in TArgs>
{
    /// <summary>Pays what the player is owed, if anything, and announces it.</summary>
    void CheckFor(TActor actor);

    void Send(TActor actor, TArgs args);
}
