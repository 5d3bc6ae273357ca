using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The characters' and the ball's bodies one match made (those rebuilt mid-match too), given back with the match's
/// engine world so that later matches of any room take them instead of making new ones: after the engine world, a
/// character's body with its five fixtures is a match's longest-lived engine object, and every join and every new
/// ball made one.
/// </summary>
/// <remarks>
/// A kept body enters a match as a new one does: bare first (the engine then looks for the pairs left pending, as
/// for a new body), then each fixture in the order a new body gets its own, each proxy made there; before that it is
/// put back to what a new dynamic body is (no motion, force, sleep time, mass of its own, tag or flag of the last
/// match), and its fixtures to what a new fixture is. A fixture is used only for a definition whose shape holds its
/// shape's very values, so a body whose fixtures a match changed, or a definition of another size, gets new ones.
/// </remarks>
public sealed class DynamicBodies
{
    // Fixtures come off a body only while it is in a world (the engine refilters and drops proxies through it); a
    // body that left its match's world goes through one of these, which never steps and keeps nothing.
    [ThreadStatic]
    private static PhysicsWorld? _scratch;

    private readonly EngineWorldPool _pool;
    private readonly List<KeptBody> _made = new();

    // Bodies of this match taken out of its world that nothing holds any more, bare, for its next bodies before the
    // pool's: a character rebuilt at its join's first reset or at a new size takes back the body it just left instead
    // of a second one. They stay in _made, so they go back once with the rest.
    private readonly List<KeptBody> _spare = new();

    public DynamicBodies(EngineWorldPool pool)
    {
        _pool = pool;
    }

    /// <summary>Bodies made (or taken) by this match so far.</summary>
    public int Count => _made.Count;

    /// <summary>
    /// A kept body for a new dynamic body of <paramref name="bodyDef"/> whose first fixture is of <paramref name="fixtureDef"/>,
    /// out of every world and put back to what a new body is (its fixtures detached, the first fitting the
    /// definition); null when the pool has none, and the body is then made new and handed to <see cref="Record"/>.
    /// </summary>
    public KeptBody? Take(BodyDef bodyDef, FixtureDef fixtureDef)
    {
        if (bodyDef.Type != BodyType.Dynamic)
        {
            return null;
        }

        for (int i = _spare.Count - 1; i >= 0; i--)
        {
            KeptBody spare = _spare[i];
            if (spare.Fits(fixtureDef.Shape))
            {
                _spare.RemoveAt(i);
                Renew(spare, bodyDef);
                return spare;
            }
        }

        while (_pool.TakeDynamic(fixtureDef.Shape) is KeptBody kept)
        {
            if (!kept.Fits(fixtureDef.Shape))
            {
                continue;
            }

            Renew(kept, bodyDef);
            _made.Add(kept);
            return kept;
        }

        return null;
    }

    /// <summary>
    /// Keeps a body of this match that has just left its world for the match's next body of its kind: bare, as the
    /// pool keeps one. The caller vouches that nothing outside the engine holds the body or its fixtures any more (a
    /// pair kept outside the engine would carry over to the next body instead of ending). A body that does not fit
    /// (still in a world, no longer dynamic, jointed, its first fixture changed) is left as it is.
    /// </summary>
    public void Spare(KeptBody kept)
    {
        Body body = kept.Body;
        if (body.World != null || body.BodyType != BodyType.Dynamic || body.JointList != null || body.FixtureList.Count == 0
            || !ShapeValues.Same(body.FixtureList[0].Shape, kept.Key) || !_made.Contains(kept))
        {
            return;
        }

        Detach(kept);
        _spare.Add(kept);
    }

    /// <summary>Keeps a new dynamic body, made for a first fixture of <paramref name="key"/>, for the matches after this one.</summary>
    public KeptBody Record(Body body, Shape key)
    {
        var kept = new KeptBody(body, key);
        _made.Add(kept);
        return kept;
    }

    /// <summary>
    /// Puts every body this match made back in the pool, once the match's engine world is emptied: each one out of
    /// every world, still dynamic, with no joint and its first fixture of the shape it was made with, bare, its
    /// fixtures put back to what a new fixture is. Called once, when the world goes back.
    /// </summary>
    public void GiveBack()
    {
        // Bare already; the loop below passes them by.
        for (int i = 0; i < _spare.Count; i++)
        {
            _pool.KeepDynamic(_spare[i]);
        }

        _spare.Clear();
        for (int i = 0; i < _made.Count; i++)
        {
            KeptBody kept = _made[i];
            Body body = kept.Body;
            if (body.World != null || body.BodyType != BodyType.Dynamic || body.JointList != null || body.FixtureList.Count == 0
                || !ShapeValues.Same(body.FixtureList[0].Shape, kept.Key))
            {
                continue;
            }

            Detach(kept);
            _pool.KeepDynamic(kept);
        }

        _made.Clear();
    }

    // What a new dynamic body of the definition is; a new dynamic body's mass data too (the last match, or the body's
    // last use, set a mass of its own).
    private static void Renew(KeptBody kept, BodyDef bodyDef)
    {
        NewBody.Restore(kept.Body, bodyDef);
        kept.Body.ResetMassData();
        kept.Next = 0;
    }

    private static void Detach(KeptBody kept)
    {
        Body body = kept.Body;
        PhysicsWorld scratch = _scratch ??= new PhysicsWorld(new ArenaBroadPhase());
        body.Tag = null;
        body.Enabled = true;
        scratch.Add(body);
        kept.Fixtures.Clear();

        // A body kept for the first time: its list takes all its fixtures at once instead of growing to them.
        kept.Fixtures.EnsureCapacity(body.FixtureList.Count);
        while (body.FixtureList.Count > 0)
        {
            Fixture fixture = body.FixtureList[0];
            NewFixture.Restore(fixture);
            body.Remove(fixture);
            kept.Fixtures.Add(fixture);
        }

        scratch.Remove(body);
    }
}
