using Quenk;

namespace Orvane.Server;

/// <summary>The actors of the connected players by user id. An actor leaves when its peer is disposed, so the storage stays bounded.</summary>
public sealed class ActorStorage : StaticSingleton<ActorStorage>
{
    private readonly object _lock = new();
    private readonly Dictionary<int, Actor> _registeredActors = new();

    /// <summary>Actors registered now.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _registeredActors.Count;
            }
        }
    }

    /// <summary>A new actor; it is not registered.</summary>
    public Actor CreateActor() => new();

    /// <summary>Stores the actor under its user id, replacing whatever was there.</summary>
    public void RegisterActor(Actor actor)
    {
        lock (_lock)
        {
            _registeredActors[actor.UserIdentity.UserId] = actor;
        }
    }

    /// <summary>Removes the entry of the actor's user id when it holds this actor.</summary>
    public void DestroyActor(Actor actor)
    {
        lock (_lock)
        {
            int userId = actor.UserIdentity.UserId;
            if (_registeredActors.TryGetValue(userId, out Actor? stored) && ReferenceEquals(stored, actor))
            {
                _registeredActors.Remove(userId);
            }
        }
    }

    public bool TryGetActor(int userId, out Actor actor)
    {
        lock (_lock)
        {
            return _registeredActors.TryGetValue(userId, out actor!);
        }
    }
}
