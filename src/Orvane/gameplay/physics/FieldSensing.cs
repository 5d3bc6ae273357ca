using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Environment;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The contacts of magnetic fields with the characters' circles, kept outside the engine (see
/// <see cref="KeptSensorPairs"/>): a circle's touch adds the character to the field's list and its end takes it
/// off once no other circle of the character still touches the field (the engine's handlers, told circle by circle,
/// took it off while its other circles were inside, and it went unpulled). The step's first pass
/// tests the contacts it made at its start (when the world had new fixtures) before every older one; these pairs
/// reach the filter at that moment, so what the pass before the step tells is held (<see cref="Sense"/>) and told
/// after the step (<see cref="Tell"/>) behind what those new pairs tell. The fields read their lists only before
/// the step and after its queued work, where each list is as the engine's contacts left it. An end under a filter
/// no handler hears (the character out of play) leaves the list as it is, as it did; the filters are read when a
/// touch is told, after the step, because a handler of the step (a stun wall's stun after a teleport, whose new
/// contact the pass meets first) may take a character out of play before the pass comes to the field's contact.
/// </summary>
public sealed class FieldSensing : KeptSensorPairs
{
    // Touches the step's start would have told first, in the order the filter saw their pairs (told last first).
    private readonly List<Told> _atStart;

    // Touches the pass before the step told, in its order; told after those of the step's start.
    private readonly List<Told> _held;
    private bool _holding;

    public FieldSensing(PhysicsWorld world, MatchCollections collections)
        : base(world, collections.FieldPairs)
    {
        _atStart = collections.FieldTouchesAtStart;
        _held = collections.FieldTouchesHeld;
    }

    /// <summary>
    /// Keeps the pair when it is a field and a character's fixture, in the order the engine reported them (which a
    /// contact of two circles keeps); false: the pair is none of these.
    /// </summary>
    public bool Pair(Fixture fixtureA, object a, Fixture fixtureB, object b)
    {
        KeptPair? pair;
        if (a is MagneticField<Character> fieldA && b is Character characterB)
        {
            pair = Keep(characterB, fixtureA, fixtureB, fieldA, sensorFirst: true);
        }
        else if (b is MagneticField<Character> fieldB && a is Character characterA)
        {
            pair = Keep(characterA, fixtureB, fixtureA, fieldB, sensorFirst: false);
        }
        else
        {
            return false;
        }

        // Made at the step's start, after the pass before it (outside the step's lock): the step's first pass
        // tests the new contact from the positions it starts at, which are the bodies' positions now. A pair made
        // between steps (a body set somewhere) is the next pass's, which meets it first as the step's would.
        if (pair != null && _holding && !InStep && TouchesNow(pair))
        {
            pair.Touching = true;
            _atStart.Add(ToldOf(pair, true));
        }

        return true;
    }

    /// <summary>The pass before the step; what it tells is held until <see cref="Tell"/>.</summary>
    public override void Sense()
    {
        _holding = true;
        base.Sense();
    }

    /// <summary>After the step: what its start's new pairs told (the newest first), then what the pass before it held.</summary>
    public void Tell()
    {
        _holding = false;
        for (int i = _atStart.Count - 1; i >= 0; i--)
        {
            Apply(_atStart[i]);
        }

        for (int i = 0; i < _held.Count; i++)
        {
            Apply(_held[i]);
        }

        _atStart.Clear();
        _held.Clear();
    }

    protected override DistanceProxy SensorProxy(KeptPair pair) => ((MagneticField<Character>)pair.SensorOwner).Proxies.Of(pair.Sensor);

    protected override DistanceProxy OtherProxy(KeptPair pair) => pair.Character.CircleProxies.Of(pair.Other);

    protected override void Begin(KeptPair pair) => Report(pair, true);

    protected override void End(KeptPair pair) => Report(pair, false);

    private static Told ToldOf(KeptPair pair, bool begins) => new((MagneticField<Character>)pair.SensorOwner, pair.Character, pair.Sensor, pair.Other, begins);

    // The engine's handlers are found by the fixtures' categories at the moment of the event, and need both
    // fixtures' user data.
    private static bool Heard(Told told) =>
        CollisionCategory.Of(told.Circle) == CollisionCategory.Character && CollisionCategory.Of(told.FieldFixture) == CollisionCategory.MagneticField
        && told.Circle.Tag != null && told.FieldFixture.Tag != null;

    private void Apply(Told told)
    {
        if (!Heard(told))
        {
            return;
        }

        if (told.Begins)
        {
            told.Field.AddToField(told.Character);
        }
        else if (!StillTouches(told.Field, told.Character))
        {
            told.Field.RemoveFromField(told.Character);
        }
    }

    private void Report(KeptPair pair, bool begins)
    {
        Told told = ToldOf(pair, begins);
        if (_holding)
        {
            _held.Add(told);
        }
        else
        {
            Apply(told);
        }
    }

    /// <summary>A touch told: the field, the character and whether it begins or ends.</summary>
    internal readonly record struct Told(MagneticField<Character> Field, Character Character, Fixture FieldFixture, Fixture Circle, bool Begins);
}
