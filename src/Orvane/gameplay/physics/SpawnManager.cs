using Orvane.Gameplay.Contracts;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units.Extensions;
using Orvane.General;
using Quenk;

namespace Orvane.Gameplay.DynamicObjectSpawner;

/// <summary>
/// The registry of the objects clients must know about. It hands out object ids, lowest free first (ids of removed
/// objects are reused, so clients can reuse their views), and announces everything again for a full world sync.
/// </summary>
public sealed class SpawnManager
{
    private readonly Dictionary<int, DynamicObject> _objects;
    private readonly ILogPrefix _ILogPrefix;
    private readonly IGameplayComponent _gameplayComponent;
    private bool _released;

    /// <summary>A registry of its own dictionary, or of the one in <paramref name="collections"/> (empty, given back by an earlier match's registry).</summary>
    public SpawnManager(ILogPrefix logPrefix, IGameplayComponent gameplayComponent, MatchCollections? collections = null)
    {
        _ILogPrefix = logPrefix;
        _gameplayComponent = gameplayComponent;
        _objects = (collections ?? new MatchCollections()).Objects;
    }

    /// <summary>The registered objects; reading them throws once the match is over and the dictionary went back to the pool.</summary>
    public IReadOnlyDictionary<int, DynamicObject> Objects
    {
        get
        {
            ThrowIfReleased();
            return _objects;
        }
    }

    /// <summary>Stores the record under the lowest free id and returns it; the caller gives the id to the object.</summary>
    public int AddObject(DynamicObject obj)
    {
        ThrowIfReleased();
        int id = GetFreeId();
        _objects[id] = obj;
        return id;
    }

    public void RemoveObject(int objectId)
    {
        ThrowIfReleased();
        if (_objects.Remove(objectId))
        {
            Log.Info($"{_ILogPrefix.GetLogPrefix()}SpawnManager: removed object with id {objectId}");
        }
        else
        {
            Log.Info($"{_ILogPrefix.GetLogPrefix()}SpawnManager: cant remove! Not found object with id {objectId}");
        }
    }

    /// <summary>The record of that id; an unknown id is the caller's error.</summary>
    public DynamicObject GetObject(int objectId) =>
        _objects.TryGetValue(objectId, out DynamicObject? obj) ? obj : throw new KeyNotFoundException("World spawned object not found!");

    public void ReplaceArgs(int objectId, string[] args) => GetObject(objectId).ReplaceArgs(args);

    /// <summary>Announces every registered object again (with its state where it has one), then its scale where it has one.</summary>
    public void Sync()
    {
        ThrowIfReleased();
        foreach (KeyValuePair<int, DynamicObject> pair in _objects)
        {
            DynamicObject record = pair.Value;
            if (record.Object is IVariableStatesObject states)
            {
                states.SyncAction(record.ObjectCode);
            }
            else
            {
                _gameplayComponent.OnObjectSpawn(record);
            }

            if (record.Object is IScaleController scale)
            {
                scale.SyncScale();
            }
        }
    }

    /// <summary>
    /// The match is over: the registry lets its dictionary go (emptied by the queue's <see cref="PostUpdateManager"/>
    /// release, which owns the same <see cref="MatchCollections"/>) and takes, gives or reads nothing afterwards.
    /// </summary>
    internal void Release() => _released = true;

    private void ThrowIfReleased()
    {
        if (_released)
        {
            throw new InvalidOperationException(_ILogPrefix.GetLogPrefix() + "SpawnManager: its match is over and its dictionary went back to the pool.");
        }
    }

    private int GetFreeId()
    {
        for (int id = 0; id < int.MaxValue; id++)
        {
            if (!_objects.ContainsKey(id))
            {
                return id;
            }
        }

        return int.MaxValue;
    }
}
