using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The contacts of the characters' foot circles with ground and platform pieces, kept outside the engine (see
/// <see cref="KeptSensorPairs"/>). The foot stays a sensor fixture of the body, for its place and its box in the
/// broad phase; a touch lands the foot and its end takes it off. The contact holds the piece first.
/// </summary>
public sealed class FootSensing : KeptSensorPairs
{
    private readonly Dictionary<Fixture, DistanceProxy> _pieces;

    public FootSensing(PhysicsWorld world, MatchCollections collections)
        : base(world, collections.FootPairs)
    {
        _pieces = collections.FootPieces;
    }

    /// <summary>A foot and a piece the engine would now make a contact of (their fat boxes began to overlap); a pair already kept stays where it is.</summary>
    public void Pair(Fixture foot, Fixture piece)
    {
        if (foot.Tag is TriggerOnObject<Character> { Owner: { } character } trigger)
        {
            Keep(character, foot, piece, trigger, sensorFirst: false);
        }
    }

    protected override DistanceProxy SensorProxy(KeptPair pair) => pair.Character.Foot.ProxyOf(pair.Sensor);

    protected override DistanceProxy OtherProxy(KeptPair pair)
    {
        Fixture piece = pair.Other;
        if (!_pieces.TryGetValue(piece, out DistanceProxy proxy))
        {
            proxy = new DistanceProxy(piece.Shape, 0);
            _pieces.Add(piece, proxy);
        }

        return proxy;
    }

    protected override void Begin(KeptPair pair) => pair.Character.Foot.Land(pair.Other, (PhysicalObject)pair.Other.Tag!);

    protected override void End(KeptPair pair) => pair.Character.Foot.Leave(pair.Other);
}
