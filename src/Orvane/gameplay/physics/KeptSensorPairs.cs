using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// Pairs of a character's fixture and a sensor kept here instead of as the engine's contacts: a sensor contact costs
/// an overlap test with new vertex arrays every step. The fixtures stay in the broad phase; the contact filter refuses
/// such a pair and hands it here (<see cref="Keep"/>) at the moment the engine would have made the contact. Before each
/// step <see cref="Sense"/> does for these what the step's first pass does for its own contacts, in the same order
/// (the newest first): a pair whose filters no longer let it meet or whose fat boxes no longer overlap goes, the others
/// are tested with the engine's own overlap test of the two shapes (in the order a contact holds them) on proxies made
/// once, and a change of touch begins or ends the touch; a pair of which neither body moves keeps its touch.
/// </summary>
public abstract class KeptSensorPairs
{
    // The engine's overlap test calls two shapes touching below ten times its epsilon apart.
    private const float TOUCHING_DISTANCE = 1.1920929E-06f;

    private readonly PhysicsWorld _world;

    // Newest first, as the engine lists its contacts; the free ones are made again for the next pairs.
    private readonly List<KeptPair> _pairs;
    private readonly Stack<KeptPair> _free;

    // Each pair once, whichever order the broad phase reports it in: the engine looks for a contact of the two
    // fixtures before it asks the filter.
    private readonly HashSet<(Fixture Sensor, Fixture Other)> _kept;
    private bool _released;

    protected KeptSensorPairs(PhysicsWorld world, SensorPairCollections collections)
    {
        _world = world;
        _pairs = collections.Pairs;
        _free = collections.Free;
        _kept = collections.Kept;
    }

    /// <summary>Pairs kept now (for checks).</summary>
    public int Count => _pairs.Count;

    /// <summary>Every pair of the character goes now, ending its touches: its body goes or changes its type.</summary>
    public void Drop(Character character)
    {
        ThrowIfReleased();
        for (int i = 0; i < _pairs.Count;)
        {
            if (ReferenceEquals(_pairs[i].Character, character))
            {
                Remove(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>
    /// Every pair of the sensor's object goes now, ending its touches: its body goes. A character it touched is
    /// woken first, as the object's going wakes what touches it.
    /// </summary>
    public void DropSensor(object sensorOwner)
    {
        ThrowIfReleased();
        for (int i = 0; i < _pairs.Count; i++)
        {
            KeptPair pair = _pairs[i];
            if (pair.Touching && ReferenceEquals(pair.SensorOwner, sensorOwner) && pair.Other.Body is { BodyType: BodyType.Dynamic } body)
            {
                body.Awake = true;
            }
        }

        for (int i = 0; i < _pairs.Count;)
        {
            if (ReferenceEquals(_pairs[i].SensorOwner, sensorOwner))
            {
                Remove(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Whether a pair holds a fixture of <paramref name="body"/> (one that has left the world stays until the next pass drops it).</summary>
    public bool Holds(Body body)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            if (ReferenceEquals(_pairs[i].A.Body, body) || ReferenceEquals(_pairs[i].B.Body, body))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The pass the step would have begun with: each pair, newest first, goes, begins its touch or ends it.</summary>
    public virtual void Sense()
    {
        ThrowIfReleased();
        IBroadPhase broadPhase = _world.ContactManager.BroadPhase;
        for (int i = 0; i < _pairs.Count;)
        {
            KeptPair pair = _pairs[i];
            Body? bodyA = pair.A.Body;
            Body? bodyB = pair.B.Body;
            if (bodyA?.World == null || bodyB?.World == null || !StillPair(pair.A, pair.B))
            {
                Remove(i);
                continue;
            }

            if (!bodyA.Enabled || !bodyB.Enabled || (!Moves(bodyA) && !Moves(bodyB)))
            {
                i++;
                continue;
            }

            if (!broadPhase.TestOverlap(pair.A.Proxies[0].ProxyId, pair.B.Proxies[0].ProxyId))
            {
                Remove(i);
                continue;
            }

            bool touching = Touches(pair);
            if (touching && !pair.Touching)
            {
                pair.Touching = true;
                Begin(pair);
            }
            else if (!touching && pair.Touching)
            {
                pair.Touching = false;
                End(pair);
            }

            i++;
        }
    }

    /// <summary>
    /// Keeps a pair the engine would now make a contact of (their fat boxes began to overlap); a pair already kept
    /// stays where it is. <paramref name="sensorFirst"/>: the contact would hold the sensor as its first fixture.
    /// </summary>
    /// <returns>The new pair; null when it was kept already.</returns>
    protected KeptPair? Keep(Character character, Fixture sensor, Fixture other, object sensorOwner, bool sensorFirst)
    {
        ThrowIfReleased();
        if (!_kept.Add((sensor, other)))
        {
            return null;
        }

        KeptPair pair = _free.Count > 0 ? _free.Pop() : new KeptPair();
        pair.Character = character;
        pair.Sensor = sensor;
        pair.Other = other;
        pair.SensorOwner = sensorOwner;
        pair.A = sensorFirst ? sensor : other;
        pair.B = sensorFirst ? other : sensor;
        pair.Touching = false;
        _pairs.Insert(0, pair);
        return pair;
    }

    /// <summary>Whether a kept pair of the sensor's object and the character touches now.</summary>
    protected bool StillTouches(object sensorOwner, Character character)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            KeptPair pair = _pairs[i];
            if (pair.Touching && ReferenceEquals(pair.SensorOwner, sensorOwner) && ReferenceEquals(pair.Character, character))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The world is in a step (its contacts made then are first tested at the next step's start).</summary>
    protected bool InStep => _world.IsLocked;

    /// <summary>Whether the step's first pass would call the new pair touching now: a body of it moves and the shapes touch.</summary>
    protected bool TouchesNow(KeptPair pair) => (Moves(pair.A.Body) || Moves(pair.B.Body)) && Touches(pair);

    /// <summary>The engine's distance proxy of the pair's sensor, made once.</summary>
    protected abstract DistanceProxy SensorProxy(KeptPair pair);

    /// <summary>The engine's distance proxy of the pair's other fixture, made once.</summary>
    protected abstract DistanceProxy OtherProxy(KeptPair pair);

    /// <summary>What the engine's begin-contact handler of the pair did.</summary>
    protected abstract void Begin(KeptPair pair);

    /// <summary>What the engine's end-contact handler of the pair did, with the fixtures' filters as they are now.</summary>
    protected abstract void End(KeptPair pair);

    /// <summary>The match is over and its collections go back to the pool with its engine world: nothing is kept or told any more.</summary>
    internal void Release() => _released = true;

    private void ThrowIfReleased()
    {
        if (_released)
        {
            throw new InvalidOperationException(GetType().Name + ": its match is over and its collections went back to the pool.");
        }
    }

    // A fixture whose category or mask changed: the engine filters such a contact again and drops it.
    private static bool StillPair(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;

    private static bool Moves(Body body) => body.Awake && body.BodyType != BodyType.Static;

    private void Remove(int index)
    {
        KeptPair pair = _pairs[index];
        _pairs.RemoveAt(index);
        _kept.Remove((pair.Sensor, pair.Other));
        if (pair.Touching)
        {
            pair.Touching = false;
            End(pair);
        }

        pair.Character = null!;
        pair.Sensor = null!;
        pair.Other = null!;
        pair.SensorOwner = null!;
        pair.A = null!;
        pair.B = null!;
        _free.Push(pair);
    }

    private bool Touches(KeptPair pair)
    {
        bool sensorFirst = ReferenceEquals(pair.A, pair.Sensor);
        DistanceProxy sensor = SensorProxy(pair);
        DistanceProxy other = OtherProxy(pair);
        pair.A.Body.GetTransform(out Transform transformA);
        pair.B.Body.GetTransform(out Transform transformB);
        var input = new DistanceInput
        {
            ProxyA = sensorFirst ? sensor : other,
            ProxyB = sensorFirst ? other : sensor,
            TransformA = transformA,
            TransformB = transformB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        return output.Distance < TOUCHING_DISTANCE;
    }

    /// <summary>A kept pair: the character it is of, the sensor and the other fixture, and both in the contact's order.</summary>
    public sealed class KeptPair
    {
        public Character Character = null!;
        public Fixture Sensor = null!;
        public Fixture Other = null!;

        /// <summary>The sensor's object (the one the end handler still reaches after the fixture lost its user data).</summary>
        public object SensorOwner = null!;
        public Fixture A = null!;
        public Fixture B = null!;
        public bool Touching;
    }
}
