using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using Orvane.Config.MapTool;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// Engine worlds emptied after their match, for the next match of any room to build into. A kept world saves its
/// island's arrays, its pooled contacts and the world itself (its solver's constraints are its thread's, see
/// <see cref="SolverConstraints"/>), which every new
/// world made again at its first steps and then kept for its whole match (the survivors the collector copies). It
/// keeps nothing a match can see: its broad phase hands out ids from the start again and the rest is scratch that
/// each step fills before it reads, so a match plays the same in a kept world as in a new one (the match runner's
/// `--reuse` check compares them tick by tick). Beside the worlds it keeps each map's static bodies with their fixtures
/// (<see cref="MapBodies"/>), taken out of the world when it comes back, for the next match of that map, and the
/// characters' and the ball's bodies (<see cref="DynamicBodies"/>) for the next match of any map, and the emptied
/// collections of the matches' deferred-work queues and object registries (<see cref="MatchCollections"/>). Shared by
/// the rooms' threads.
/// </summary>
public sealed class EngineWorldPool
{
    private readonly Stack<PhysicsWorld> _worlds = new();

    // Per map, so a map that is replaced takes its kept bodies with it.
    private readonly ConditionalWeakTable<MapConfig, Stack<MapBodies>> _bodies = new();

    // Per definition shape of the first fixture (every character of a kind and scale, every ball of a size shares
    // one), so a body is found at once; a shape no definition holds any more takes its bodies with it.
    private readonly ConditionalWeakTable<Shape, Stack<KeptBody>> _dynamic = new();
    private readonly Stack<MatchCollections> _collections = new();

    // Per map, then per room size: what the broad phases of its matches needed at most.
    private readonly ConditionalWeakTable<MapConfig, Dictionary<int, BroadPhaseSizes>> _needed = new();
    private readonly Lock _lock = new();

    // The characters of matches that are over, each forgotten, per character config id, oldest first: a join of the
    // same class, character and abilities takes the newest one up instead of making its character, controllers,
    // abilities and strategies. Bounded per id; past the bound the longest waiting goes.
    private readonly Dictionary<int, List<Character>> _characters = new();

    /// <summary>How many characters of one character config id wait at most.</summary>
    public const int KEPT_CHARACTERS_PER_ID = 64;

    /// <summary>The server's pool, for every room.</summary>
    public static EngineWorldPool Shared { get; } = new();

    /// <summary>Worlds waiting for a match.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _worlds.Count;
            }
        }
    }

    /// <summary>An empty world: one kept from an earlier match, or a new one.</summary>
    public PhysicsWorld Take() => Take(null, 0);

    /// <summary>
    /// An empty world for a match of <paramref name="map"/> with <paramref name="players"/> players and bots: one kept
    /// from an earlier match, or a new one with room from the start for what that map's matches of that size have
    /// needed (<see cref="Note"/>).
    /// </summary>
    public PhysicsWorld Take(MapConfig? map, int players)
    {
        BroadPhaseSizes sizes = ArenaBroadPhase.DefaultSizes;
        lock (_lock)
        {
            if (_worlds.TryPop(out PhysicsWorld? world))
            {
                return world;
            }

            if (map != null && _needed.TryGetValue(map, out Dictionary<int, BroadPhaseSizes>? bySize) && bySize.TryGetValue(players, out BroadPhaseSizes needed))
            {
                sizes = needed;
            }
        }

        return NewWorld(sizes);
    }

    /// <summary>A new engine world on a broad phase with room for <paramref name="sizes"/>.</summary>
    public static PhysicsWorld NewWorld(BroadPhaseSizes sizes) => new(new ArenaBroadPhase(sizes));

    /// <summary>
    /// Records what <paramref name="world"/>'s broad phase has needed for its match of <paramref name="map"/> with
    /// <paramref name="players"/> players and bots (the largest so far is kept), for new worlds of later such matches.
    /// </summary>
    public void Note(MapConfig map, int players, PhysicsWorld world)
    {
        if (world.ContactManager.BroadPhase is not ArenaBroadPhase broadPhase)
        {
            return;
        }

        BroadPhaseSizes needed = broadPhase.Needed;
        lock (_lock)
        {
            Dictionary<int, BroadPhaseSizes> bySize = _needed.GetOrCreateValue(map);
            bySize[players] = bySize.TryGetValue(players, out BroadPhaseSizes before) ? before.Max(needed) : needed;
        }
    }

    /// <summary>What new worlds for matches of <paramref name="map"/> with <paramref name="players"/> get room for.</summary>
    public BroadPhaseSizes SizesFor(MapConfig map, int players)
    {
        lock (_lock)
        {
            return _needed.TryGetValue(map, out Dictionary<int, BroadPhaseSizes>? bySize) && bySize.TryGetValue(players, out BroadPhaseSizes needed)
                ? needed
                : ArenaBroadPhase.DefaultSizes;
        }
    }

    /// <summary>
    /// Emptied collections of an earlier match's deferred-work queue and object registry, or new ones whose registry
    /// has room for <paramref name="objects"/>.
    /// </summary>
    public MatchCollections TakeCollections(int objects = 0)
    {
        lock (_lock)
        {
            if (_collections.TryPop(out MatchCollections? collections))
            {
                return collections;
            }
        }

        return new MatchCollections(objects);
    }

    /// <summary>Keeps a forgotten character (its match is over) for a join of a later match.</summary>
    internal void KeepCharacter(Character character)
    {
        lock (_lock)
        {
            if (!_characters.TryGetValue(character.Id, out List<Character>? kept))
            {
                kept = new List<Character>(KEPT_CHARACTERS_PER_ID);
                _characters.Add(character.Id, kept);
            }

            if (kept.Count == KEPT_CHARACTERS_PER_ID)
            {
                kept.RemoveAt(0);
            }

            kept.Add(character);
        }
    }

    /// <summary>
    /// The newest kept character of that config id that <paramref name="fits"/> says can be taken up for a join, taken out
    /// of the pool; null when none.
    /// </summary>
    internal TCharacter? TakeCharacter<TCharacter, TArgs>(int id, Func<TCharacter, TArgs, bool> fits, TArgs args)
        where TCharacter : Character
    {
        lock (_lock)
        {
            if (!_characters.TryGetValue(id, out List<Character>? kept))
            {
                return null;
            }

            for (int i = kept.Count - 1; i >= 0; i--)
            {
                if (kept[i] is TCharacter candidate && fits(candidate, args))
                {
                    kept.RemoveAt(i);
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>Every character waiting in the pool, oldest first per id (for checks).</summary>
    public Character[] KeptCharacters()
    {
        lock (_lock)
        {
            var all = new List<Character>();
            foreach (List<Character> kept in _characters.Values)
            {
                all.AddRange(kept);
            }

            return all.ToArray();
        }
    }

    /// <summary>Every set of collections waiting in the pool (for checks).</summary>
    public MatchCollections[] KeptCollections()
    {
        lock (_lock)
        {
            return _collections.ToArray();
        }
    }

    /// <summary>Static bodies an earlier match of <paramref name="map"/> left, or an empty set that a match's construction fills.</summary>
    public MapBodies TakeBodies(MapConfig map)
    {
        lock (_lock)
        {
            if (_bodies.TryGetValue(map, out Stack<MapBodies>? kept) && kept.TryPop(out MapBodies? bodies))
            {
                return bodies;
            }
        }

        return new MapBodies(map);
    }

    /// <summary>Sets of static bodies waiting for a match of <paramref name="map"/>.</summary>
    public int BodySets(MapConfig map)
    {
        lock (_lock)
        {
            return _bodies.TryGetValue(map, out Stack<MapBodies>? kept) ? kept.Count : 0;
        }
    }

    /// <summary>Characters' and balls' bodies waiting for a match.</summary>
    public int DynamicBodies
    {
        get
        {
            lock (_lock)
            {
                int count = 0;
                foreach (KeyValuePair<Shape, Stack<KeptBody>> kept in _dynamic)
                {
                    count += kept.Value.Count;
                }

                return count;
            }
        }
    }

    /// <summary>Every kept dynamic body waiting in the pool (for checks).</summary>
    public KeptBody[] KeptDynamicBodies()
    {
        lock (_lock)
        {
            var all = new List<KeptBody>();
            foreach (KeyValuePair<Shape, Stack<KeptBody>> kept in _dynamic)
            {
                all.AddRange(kept.Value);
            }

            return all.ToArray();
        }
    }

    /// <summary>A kept dynamic body made for a first fixture of <paramref name="key"/>, or null.</summary>
    internal KeptBody? TakeDynamic(Shape key)
    {
        lock (_lock)
        {
            if (_dynamic.TryGetValue(key, out Stack<KeptBody>? kept) && kept.TryPop(out KeptBody? body))
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Keeps a dynamic body that a match is done with, bare, for a later match.</summary>
    internal void KeepDynamic(KeptBody body)
    {
        lock (_lock)
        {
            _dynamic.GetOrCreateValue(body.Key).Push(body);
        }
    }

    /// <summary>
    /// Empties a world whose match is over and nothing will touch again, and keeps it. A world the pool did not make,
    /// or one in the middle of a step, is left to the collector.
    /// </summary>
    public void Give(PhysicsWorld world) => Give(world, null);

    /// <summary>
    /// <see cref="Give(PhysicsWorld)"/>, keeping the match's static map bodies of <paramref name="mapBodies"/> for the
    /// next match of that map.
    /// </summary>
    public void Give(PhysicsWorld world, MapBodies? mapBodies) => Give(world, mapBodies, null, null);

    /// <summary>
    /// <see cref="Give(PhysicsWorld, MapBodies)"/>, also keeping the characters' and the ball's bodies of
    /// <paramref name="dynamicBodies"/> (once the world is emptied) and the emptied <paramref name="collections"/> of
    /// the match's queue and registry for later matches.
    /// </summary>
    public void Give(PhysicsWorld world, MapBodies? mapBodies, DynamicBodies? dynamicBodies, MatchCollections? collections)
    {
        if (world.IsLocked || world.ContactManager.BroadPhase is not ArenaBroadPhase broadPhase)
        {
            return;
        }

        // The engine keeps the last island's bodies (and joints, and its search stack) in scratch arrays after they
        // leave the world; untagged, they no longer reach the match that made them, which would otherwise stay
        // alive as long as the world waits here.
        for (int i = 0; i < world.BodyList.Count; i++)
        {
            PhysicalObject.Untag(world.BodyList[i]);
        }

        mapBodies?.Detach(world);
        world.Clear();

        // A world that never stepped has no island arrays yet (a room can end before its first tick).
        if (world.Island.Bodies != null)
        {
            Array.Clear(world.Island.Bodies);
        }

        broadPhase.Renew();
        world.ContactManager.BeginContact = null;
        world.ContactManager.EndContact = null;
        world.ContactManager.PreSolve = null;
        world.ContactManager.PostSolve = null;
        world.ContactManager.ContactFilter = null;
        lock (_lock)
        {
            _worlds.Push(world);
            if (mapBodies != null && mapBodies.Count > 0)
            {
                _bodies.GetOrCreateValue(mapBodies.Map).Push(mapBodies);
            }

            // Only emptied ones: a set that still held work would carry its match into the next.
            if (collections != null && collections.IsEmpty)
            {
                _collections.Push(collections);
            }
        }

        dynamicBodies?.GiveBack();
    }
}
