using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The broad phase of a match world: every proxy in one array by id, each with its fat box, and new pairs found by
/// testing each moved proxy against every other. An arena holds tens to a low hundred fixtures, too few for a tree
/// to pay for itself. What it reports depends only on the proxies added, moved and removed since it was new or
/// renewed, in that order, so an engine world kept for the next match plays as a new one once <see cref="Renew"/>
/// hands out ids from the start again; its arrays grow to the largest match it held and stay.
/// </summary>
public sealed class ArenaBroadPhase : IBroadPhase
{
    private const int PROXY_STEP = 16;

    // The end of the free ids' stack.
    private const int NONE = -1;

    /// <summary>What a broad phase holds room for when nothing tells it what its match needs.</summary>
    public static BroadPhaseSizes DefaultSizes { get; } = new(128, 128);

    // By id: each proxy's fat box, its fixture and which of the fixture's children it is, and its state, apart so a
    // scan reads only the boxes it tests. The fixture's record of the proxy is the fixture's own (its proxies array):
    // kept here whole as well, it made the largest of these arrays (32 bytes an id) in every new engine world.
    private AABB[] _fat;
    private Fixture?[] _fixtures;
    private int[] _children;
    private State[] _state;

    // Ids below this were handed out at least once since the last renewal. The free ones wait on a stack threaded
    // through their child slots (a free id has no fixture), the last freed on top, so an id is handed out again
    // exactly as from a stack of its own, without one more array of an int an id.
    private int _used;
    private int _freeTop = NONE;

    // Holds each live id at most once, so it never needs more room than the ids.
    private int[] _moved;
    private int _movedCount;

    // A pair as (lower id << 32) | higher id, so sorting the numbers orders the pairs by their ids.
    private long[] _pairs;
    private int _pairCount;

    public ArenaBroadPhase()
        : this(DefaultSizes)
    {
    }

    /// <summary>
    /// A broad phase with room for <paramref name="sizes"/> from the start (proxies in steps of 16, so a match with a
    /// few more than the one it was sized from does not double its arrays), so a match that needs that much never grows
    /// them step by step; one that needs more grows them as usual. Room is all it changes: ids and pairs come out the
    /// same whatever it holds.
    /// </summary>
    public ArenaBroadPhase(BroadPhaseSizes sizes)
    {
        int proxies = (Math.Max(1, sizes.Proxies) + PROXY_STEP - 1) / PROXY_STEP * PROXY_STEP;
        _fat = new AABB[proxies];
        _fixtures = new Fixture?[proxies];
        _children = new int[proxies];
        _state = new State[proxies];
        _moved = new int[proxies];
        _pairs = new long[Math.Max(1, sizes.Pairs)];
    }

    public int ProxyCount { get; private set; }

    /// <summary>
    /// What this broad phase has needed since it was new or renewed: the ids handed out and the room its pairs grew
    /// to, which a new broad phase for a match like this one's starts with.
    /// </summary>
    public BroadPhaseSizes Needed => new(_used, _pairs.Length);

    /// <summary>The room its arrays hold now.</summary>
    public BroadPhaseSizes Room => new(_fat.Length, _pairs.Length);

    /// <summary>Hands out ids as a new broad phase does; only once every proxy has left.</summary>
    public void Renew()
    {
        if (ProxyCount != 0)
        {
            throw new InvalidOperationException("The broad phase still holds " + ProxyCount + " proxies.");
        }

        _used = 0;
        _freeTop = NONE;
        _movedCount = 0;
        _pairCount = 0;
    }

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (_freeTop != NONE)
        {
            id = _freeTop;
            _freeTop = _children[id];
        }
        else
        {
            if (_used == _fat.Length)
            {
                Array.Resize(ref _fat, _fat.Length * 2);
                Array.Resize(ref _fixtures, _fixtures.Length * 2);
                Array.Resize(ref _children, _children.Length * 2);
                Array.Resize(ref _state, _state.Length * 2);
            }

            id = _used++;
        }

        _state[id] = State.Live;
        _fat[id] = Fatten(aabb, Vector2.Zero);
        _fixtures[id] = null;
        _children[id] = 0;
        ProxyCount++;
        Buffer(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        if (_state[proxyId] == State.Moved)
        {
            for (int i = 0; i < _movedCount; i++)
            {
                if (_moved[i] == proxyId)
                {
                    _moved[i] = _moved[--_movedCount];
                    break;
                }
            }
        }

        // The fixture goes with it, so a world waiting in the pool reaches nothing of its last match.
        _state[proxyId] = State.Free;
        _fixtures[proxyId] = null;
        _children[proxyId] = _freeTop;
        _freeTop = proxyId;
        ProxyCount--;
    }

    /// <summary>
    /// A proxy whose box left its fat box gets a new one, its margin all round and its displacement ahead twice over
    /// (the engine's settings), and is looked at for new pairs at the next update; one still inside keeps its box.
    /// </summary>
    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        if (_fat[proxyId].Contains(ref aabb))
        {
            return;
        }

        _fat[proxyId] = Fatten(aabb, displacement * Settings.AABBMultiplier);
        Buffer(proxyId);
    }

    public void TouchProxy(int proxyId) => Buffer(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _fixtures[proxyId] = proxy.Fixture;
        _children[proxyId] = proxy.ChildIndex;
    }

    /// <summary>
    /// The proxy's fixture and child with its id; its box is the fixture's record of it (the engine keeps that one
    /// up to date as the body moves, and reads only the fixture and child from a broad phase's answer).
    /// </summary>
    public FixtureProxy GetProxy(int proxyId)
    {
        Fixture? fixture = _fixtures[proxyId];
        int child = _children[proxyId];
        var proxy = new FixtureProxy { Fixture = fixture, ChildIndex = child, ProxyId = proxyId };
        if (fixture != null && child < fixture.ProxyCount && fixture.Proxies[child].ProxyId == proxyId)
        {
            proxy.AABB = fixture.Proxies[child].AABB;
        }

        return proxy;
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    /// <summary>
    /// Reports each pair of a moved proxy and another whose fat boxes overlap, once, lower id first, in ascending
    /// order of the lower id and then the higher; the moves are then forgotten.
    /// </summary>
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        AABB[] fat = _fat;
        State[] state = _state;
        for (int m = 0; m < _movedCount; m++)
        {
            int id = _moved[m];
            AABB box = fat[id];
            for (int other = 0; other < _used; other++)
            {
                // Two moved proxies make their pair once, from the lower id's turn.
                State seen = state[other];
                if (seen == State.Free || (seen == State.Moved && other <= id))
                {
                    continue;
                }

                ref AABB candidate = ref fat[other];
                if (candidate.LowerBound.X <= box.UpperBound.X && box.LowerBound.X <= candidate.UpperBound.X
                    && candidate.LowerBound.Y <= box.UpperBound.Y && box.LowerBound.Y <= candidate.UpperBound.Y)
                {
                    AddPair(Math.Min(id, other), Math.Max(id, other));
                }
            }
        }

        for (int m = 0; m < _movedCount; m++)
        {
            state[_moved[m]] = State.Live;
        }

        _movedCount = 0;
        Array.Sort(_pairs, 0, _pairCount);
        int count = _pairCount;
        _pairCount = 0;
        for (int i = 0; i < count; i++)
        {
            long pair = _pairs[i];
            callback((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
        }
    }

    /// <summary>Each live proxy whose fat box overlaps <paramref name="aabb"/>, by ascending id, until the callback says stop.</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (int id = 0; id < _used; id++)
        {
            if (_state[id] != State.Free && AABB.TestOverlap(ref aabb, ref _fat[id]) && !callback(id))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Each live proxy whose fat box the ray's remaining part touches, by ascending id. The callback's answer rules
    /// the rest: 0 stops, a positive fraction shortens the ray to it, a negative one leaves it as it was.
    /// </summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        Vector2 from = input.Point1;
        Vector2 to = input.Point2;
        float maxFraction = input.MaxFraction;
        for (int id = 0; id < _used; id++)
        {
            if (_state[id] == State.Free || !SegmentTouches(ref _fat[id], from, to, maxFraction))
            {
                continue;
            }

            var part = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = maxFraction };
            float value = callback(ref part, id);
            if (value == 0f)
            {
                return;
            }

            if (value > 0f)
            {
                maxFraction = value;
            }
        }
    }

    public void ShiftOrigin(Vector2 newOrigin)
    {
        for (int id = 0; id < _used; id++)
        {
            if (_state[id] != State.Free)
            {
                _fat[id].LowerBound -= newOrigin;
                _fat[id].UpperBound -= newOrigin;
            }
        }
    }

    private static AABB Fatten(in AABB aabb, Vector2 lead)
    {
        var margin = new Vector2(Settings.AABBExtension, Settings.AABBExtension);
        Vector2 lower = aabb.LowerBound - margin;
        Vector2 upper = aabb.UpperBound + margin;
        if (lead.X < 0f)
        {
            lower.X += lead.X;
        }
        else
        {
            upper.X += lead.X;
        }

        if (lead.Y < 0f)
        {
            lower.Y += lead.Y;
        }
        else
        {
            upper.Y += lead.Y;
        }

        return new AABB { LowerBound = lower, UpperBound = upper };
    }

    // The slabs of the box along each axis cut the ray's parameter range [0, maxFraction]; the ray touches the box
    // while something of it is left. Each bound is a difference over the ray's own component, so a mirrored ray and
    // box give the same range.
    private static bool SegmentTouches(ref AABB box, Vector2 from, Vector2 to, float maxFraction)
    {
        float low = 0f;
        float high = maxFraction;
        return Slab(box.LowerBound.X, box.UpperBound.X, from.X, to.X - from.X, ref low, ref high)
            && Slab(box.LowerBound.Y, box.UpperBound.Y, from.Y, to.Y - from.Y, ref low, ref high);
    }

    private static bool Slab(float lower, float upper, float from, float delta, ref float low, ref float high)
    {
        if (delta == 0f)
        {
            return from >= lower && from <= upper;
        }

        float enter = (lower - from) / delta;
        float leave = (upper - from) / delta;
        if (enter > leave)
        {
            (enter, leave) = (leave, enter);
        }

        low = Math.Max(low, enter);
        high = Math.Min(high, leave);
        return low <= high;
    }

    private void Buffer(int proxyId)
    {
        if (_state[proxyId] == State.Moved)
        {
            return;
        }

        _state[proxyId] = State.Moved;
        if (_movedCount == _moved.Length)
        {
            Array.Resize(ref _moved, _moved.Length * 2);
        }

        _moved[_movedCount++] = proxyId;
    }

    private void AddPair(int lower, int higher)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
        }

        _pairs[_pairCount++] = ((long)lower << 32) | (uint)higher;
    }

    private enum State : byte
    {
        Free,
        Live,

        // Live, and waiting in the move buffer for the next pair update.
        Moved,
    }
}
