using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Environment;

/// <summary>
/// A circular sensor that pulls (or pushes) what is inside towards (or away from) its centre with a force equal to
/// the object's weight, the same at every distance inside the radius: an attracted object hangs at the centre.
/// It acts on the ball and on characters of the other team than its owner, never on an inactive fixture.
/// </summary>
public sealed class MagneticField<T> : PhysicalObject
    where T : Character
{
    private AABB aabb;
    private readonly float _radius;
    private readonly float _mass;

    /// <summary>Field constant -(g.y R²) / m_f; the force on an object of mass m is G m_f m / R² = -g.y m.</summary>
    public readonly float G;

    public readonly float SquaredRadius;
    private readonly bool _isAttract;
    private readonly T? _owner;
    private readonly float _gravityY;
    private readonly List<PhysicalObject> _objectsInArea = new();
    private readonly List<PhysicalObject> _objToCleanUp = new();
    private readonly GameWorld _gameWorld;

    public MagneticField(GameWorld gameWorld, bool isAttract, float radius, float mass, T? owner)
        : base(gameWorld.World)
    {
        _gameWorld = gameWorld;
        _isAttract = isAttract;
        _radius = radius;
        _mass = mass;
        _owner = owner;
        _gravityY = gameWorld.WorldConfig.GravityScale.Y;
        G = -(_gravityY * radius * radius) / mass;
        SquaredRadius = radius * radius;
        gameWorld.PostUpdateManager.AddPostUpdate(CheckWhoStayInArea);
    }

    public IReadOnlyList<PhysicalObject> ObjectsInArea => _objectsInArea;

    /// <summary>The engine's distance proxy of the field's circle, for the world's field sensing.</summary>
    internal FixtureProxies Proxies { get; } = new(1);

    public float Radius => _radius;

    public float FieldMass => _mass;

    public bool IsAttract => _isAttract;

    public T? Owner => _owner;

    /// <summary>The characters' circles touching the field leave it the moment its body goes, as the engine's contacts did.</summary>
    protected override void OnContactsDropped() => _gameWorld.Fields.DropSensor(this);

    public void AddToField(PhysicalObject obj)
    {
        if (!_objectsInArea.Contains(obj) && IsCanInteractWith(obj))
        {
            _objectsInArea.Add(obj);
        }
    }

    public void RemoveFromField(PhysicalObject obj) => _objectsInArea.Remove(obj);

    public bool IsCanInteractWith(Fixture fixture)
    {
        if (CollisionCategory.Of(fixture) == CollisionCategory.Inactive)
        {
            return false;
        }

        return IsCanInteractWith(fixture.Tag as PhysicalObject);
    }

    public bool IsCanInteractWith(PhysicalObject? obj)
    {
        if (obj == null || ReferenceEquals(obj, this) || obj.Body == null || ReferenceEquals(obj, _owner))
        {
            return false;
        }

        if (obj is T character)
        {
            return _owner == null || character.TeamId != _owner.TeamId;
        }

        return true;
    }

    /// <summary>
    /// Replaces the list with what lies in the field's box now, each object once however many fixtures it has:
    /// a character's box and two circles would otherwise pull it with three times its weight.
    /// </summary>
    public void CheckWhoStayInArea()
    {
        aabb = FixtureQuery.BoxOf(Fixture);
        _objectsInArea.Clear();
        if (Body == null)
        {
            return;
        }

        IReadOnlyList<Fixture> fixtures = _gameWorld.Query.Run(PhysicsWorld, aabb);
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (IsCanInteractWith(fixtures[i]) && !_objectsInArea.Contains((PhysicalObject)fixtures[i].Tag))
            {
                _objectsInArea.Add((PhysicalObject)fixtures[i].Tag);
            }
        }
    }

    public void Update(float dt)
    {
        if (_objectsInArea.Count == 0 || Body == null)
        {
            return;
        }

        Vector2 centre = Position;
        for (int i = 0; i < _objectsInArea.Count; i++)
        {
            PhysicalObject obj = _objectsInArea[i];
            if (obj.Body == null)
            {
                _objToCleanUp.Add(obj);
                continue;
            }

            // Out of play (stunned, a ball after a goal): its contact ended under a category no handler hears,
            // so it stays listed, but it is not pulled until it is back in play.
            if (obj.Fixture != null && CollisionCategory.Of(obj.Fixture) == CollisionCategory.Inactive)
            {
                continue;
            }

            Vector2 d = centre - obj.Position;
            float squared = d.LengthSquared();

            // Exactly at the centre there is no direction to pull along: no force rather than a NaN.
            if (squared > SquaredRadius || squared <= 0f)
            {
                continue;
            }

            Vector2 u = d / MathF.Sqrt(squared);
            if (!_isAttract)
            {
                u = -u;
            }

            // G m_f m / R² reduces to -g.y m; computed so, a field of mass or radius 0 gives no infinity.
            obj.ApplyForce(u * (-_gravityY * obj.Mass));
        }

        if (_objToCleanUp.Count > 0)
        {
            for (int i = 0; i < _objToCleanUp.Count; i++)
            {
                RemoveFromField(_objToCleanUp[i]);
            }

            _objToCleanUp.Clear();
        }
    }
}
