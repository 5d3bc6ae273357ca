using nkast.Aether.Physics2D.Dynamics;
using Orvane.Config.MapTool;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The static bodies a world's construction made for its map, in the order it made them, kept (with their fixtures)
/// for the next match of that map to take instead of making new ones, and beside them the map objects that own them
/// (walls, platforms, grounds, obstacles, goals, teleports, stun walls), renewed for the next match as new ones. A body and its fixture are the match's
/// longest-lived engine objects after the world itself, so a kept one is an old object the collector no longer copies
/// with each young match.
/// </summary>
/// <remarks>
/// A kept body enters the next match's engine world exactly where a new one would: the body first, with no fixture
/// (the engine then looks for the pairs the bodies before it left pending, as it does for a new body), then its fixture,
/// whose broad-phase proxy is made in the same order and at the same place as a new fixture's, and then the same
/// settings as a new fixture and body get. Before that it is put back to what a new body and fixture of its
/// definitions are: no motion, force, contact, joint, sleep time or tag; the engine's other per-body scratch (island
/// flags, the time-of-impact sweep's start) is reset by every step before it is read. Only a body whose fixture's
/// shape holds the very values of the definition's is taken, so a changed map or world config makes new bodies.
/// </remarks>
public sealed class MapBodies
{
    // Both made with room for the map's objects: grown from nothing, a new world's lists copied themselves four or
    // five times over.
    private readonly List<Kept> _kept;

    // The map objects the construction made, in the order it made them (beside the bodies: a dynamic goal's body is
    // not kept, its object is).
    private readonly List<PhysicalObject?> _objects;

    // The slot the construction's next static body goes to; -1 while no construction is under way.
    private int _next = -1;

    // The slot of the construction's next map object; -1 while no construction is under way.
    private int _nextObject = -1;

    public MapBodies(MapConfig map)
    {
        Map = map;
        int objects = ObjectsOf(map);
        _kept = new List<Kept>(objects);
        _objects = new List<PhysicalObject?>(objects);
    }

    /// <summary>
    /// The map objects a construction of <paramref name="map"/> makes: the four world walls, each platform, obstacle,
    /// ground, goal and wall, both ends of each teleport and each stun wall (one static body each at most).
    /// </summary>
    public static int ObjectsOf(MapConfig map) =>
        4 + (map.Platforms?.Count ?? 0) + (map.BallFilterObstacles?.Count ?? 0) + (map.Ground?.Count ?? 0) + (map.Goals?.Count ?? 0)
        + (map.Walls?.Count ?? 0) + (map.StunWalls?.Count ?? 0) + TeleportEnds(map.Teleports);

    /// <summary>Both ends of each teleport: the marks of end points belong to the teleport they end.</summary>
    internal static int TeleportEnds(List<TeleportMarkConfig>? teleports)
    {
        int ends = 0;
        for (int i = 0; teleports != null && i < teleports.Count; i++)
        {
            ends += teleports[i].IsEndPoint ? 0 : 2;
        }

        return ends;
    }

    /// <summary>The map whose worlds made these bodies.</summary>
    public MapConfig Map { get; }

    /// <summary>Bodies kept for the next construction (or made by the current one).</summary>
    public int Count
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _kept.Count; i++)
            {
                if (_kept[i].Body != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The body of each slot and, while it waits for a match, its detached fixture (null where none is kept).</summary>
    public (Body? Body, Fixture? Fixture) this[int slot] => (_kept[slot].Body, _kept[slot].Fixture);

    /// <summary>Slots, kept or empty.</summary>
    public int Slots => _kept.Count;

    /// <summary>Map objects kept for the next construction (or made by the current one).</summary>
    public int Objects
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _objects.Count; i++)
            {
                if (_objects[i] != null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The map object of each slot (null where none is kept).</summary>
    public PhysicalObject? ObjectAt(int slot) => _objects[slot];

    /// <summary>A construction begins: its static bodies and map objects take the kept ones slot by slot.</summary>
    public void BeginBuild()
    {
        _next = 0;
        _nextObject = 0;
    }

    /// <summary>The construction is over: slots beyond the bodies it made are dropped, and later bodies are not kept.</summary>
    public void EndBuild()
    {
        if (_next >= 0 && _next < _kept.Count)
        {
            _kept.RemoveRange(_next, _kept.Count - _next);
        }

        if (_nextObject >= 0 && _nextObject < _objects.Count)
        {
            _objects.RemoveRange(_nextObject, _objects.Count - _nextObject);
        }

        _next = -1;
        _nextObject = -1;
    }

    /// <summary>
    /// The kept map object for the construction's next one when it is a <typeparamref name="T"/> (of that very class),
    /// put back to a bare new object of <paramref name="world"/> (<see cref="PhysicalObject.ResetTo"/>; the caller
    /// renews what its class adds); null otherwise, and the caller makes a new one. Either way the caller then hands
    /// the object to <see cref="RecordObject"/>.
    /// </summary>
    public T? TakeObject<T>(PhysicsWorld world)
        where T : PhysicalObject
    {
        if (_nextObject < 0 || _nextObject >= _objects.Count || _objects[_nextObject] is not T kept || kept.GetType() != typeof(T))
        {
            return null;
        }

        _objects[_nextObject] = null;
        kept.ResetTo(world);
        return kept;
    }

    /// <summary>Keeps the construction's next map object (kept or new) in its slot; one made after the construction is not kept.</summary>
    public void RecordObject(PhysicalObject mapObject)
    {
        if (_nextObject < 0)
        {
            return;
        }

        if (_nextObject < _objects.Count)
        {
            _objects[_nextObject] = mapObject;
        }
        else
        {
            _objects.Add(mapObject);
        }

        _nextObject++;
    }

    /// <summary>
    /// The kept body for the construction's next static body of these definitions, out of any world and put back to
    /// what a new body of <paramref name="bodyDef"/> is, with its fixture detached and put back to what a new fixture
    /// is; null when the slot holds none that fits (then the new body goes there through <see cref="Record"/>).
    /// </summary>
    public (Body Body, Fixture Fixture)? Take(BodyDef bodyDef, FixtureDef fixtureDef)
    {
        if (_next < 0 || _next >= _kept.Count || bodyDef.Type != BodyType.Static)
        {
            return null;
        }

        Kept kept = _kept[_next];
        if (kept.Body == null || kept.Fixture == null || !Fits(kept.Body, kept.Fixture, fixtureDef))
        {
            return null;
        }

        _next++;
        NewBody.Restore(kept.Body, bodyDef);
        return (kept.Body, kept.Fixture);
    }

    /// <summary>Keeps a new static body of the construction in its slot (a body that is not static, or made after the construction, is not kept).</summary>
    public void Record(Body body)
    {
        if (_next < 0 || body.BodyType != BodyType.Static)
        {
            return;
        }

        var kept = new Kept(body, null);
        if (_next < _kept.Count)
        {
            _kept[_next] = kept;
        }
        else
        {
            _kept.Add(kept);
        }

        _next++;
    }

    /// <summary>
    /// Takes each kept body's fixture off it while both are still in <paramref name="world"/>, put back to what a new
    /// fixture is, so that the body leaves the world bare; a body the match took out of the world, turned other than
    /// static or gave more fixtures is dropped. Called when the world goes back, before it is emptied.
    /// </summary>
    public void Detach(PhysicsWorld world)
    {
        _next = -1;
        _nextObject = -1;

        // The objects let go of the match first: a sensor's pending work and its box query are the match's.
        for (int i = 0; i < _objects.Count; i++)
        {
            PhysicalObject? mapObject = _objects[i];
            if (mapObject == null || mapObject.PhysicsWorld != world)
            {
                _objects[i] = null;
                continue;
            }

            mapObject.Release();
        }

        for (int i = 0; i < _kept.Count; i++)
        {
            Body? body = _kept[i].Body;
            if (body == null || body.World != world || body.BodyType != BodyType.Static || body.FixtureList.Count != 1 || body.JointList != null)
            {
                _kept[i] = default;
                continue;
            }

            Fixture fixture = body.FixtureList[0];
            NewFixture.Restore(fixture);
            body.Remove(fixture);
            body.Tag = null;
            _kept[i] = new Kept(body, fixture);
        }
    }

    private static bool Fits(Body body, Fixture fixture, FixtureDef def) =>
        body.World == null && body.BodyType == BodyType.Static && body.FixtureList.Count == 0 && body.JointList == null && body.ContactList == null
        && fixture.Body == null && fixture.ProxyCount == 0
        && fixture.OnCollision == null && fixture.OnSeparation == null && fixture.BeforeCollision == null && fixture.AfterCollision == null
        && ShapeValues.Same(fixture.Shape, def.Shape);

    private readonly record struct Kept(Body? Body, Fixture? Fixture);
}
