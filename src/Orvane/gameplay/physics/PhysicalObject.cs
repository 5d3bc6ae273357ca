using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Quenk;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// Base of every world object: one body of the physics engine and its main fixture, both carrying this object as
/// user data so every contact leads back here. The object id is given once, by the world's registry.
/// </summary>
public class PhysicalObject : ITeleportSupport
{
    /// <summary>The body-local front direction.</summary>
    private static readonly Vector2 _frontDirectionLocalVector = new(0f, 1f);

    /// <summary>Minus a quarter turn: the float one step beyond the nearest float to -pi/2.</summary>
    private const float _frontDirectionAngleOffset = -1.5707965f;

    private short _floor;
    private int _objectId;
    private bool _isHaveId;
    private PhysicsWorld _world;
    private Body? _body;
    private Fixture? _fixture;
    private bool _refusedNonFinite;

    // The kept body this object's body is, while fixtures of it wait for the object's next fixtures.
    private KeptBody? _kept;
    private float _dynamicMass;
    private float _dynamicInertia;

    public PhysicalObject(PhysicsWorld world)
    {
        _world = world;
    }

    public PhysicsWorld PhysicsWorld => _world;

    /// <summary>The body, or null before it is built and after <see cref="DestroyBody"/>.</summary>
    public Body? Body => _body;

    /// <summary>The record of the pool's kind the body is (a character's or the ball's in a pooled world), or null.</summary>
    internal KeptBody? Kept => _kept;

    /// <summary>The fixture made together with the body.</summary>
    public Fixture? Fixture
    {
        get => _fixture;
        set => _fixture = value;
    }

    public int ObjectId => _objectId;

    public bool IsHaveId => _isHaveId;

    /// <summary>Storey of the arena the object stands on; 0 is the lowest.</summary>
    public short FloorNumber
    {
        get => _floor;
        set => _floor = value;
    }

    public Vector2 Position
    {
        get => BodyOrThrow.Position.ToNumerics();
        set
        {
            if (Refuse(value, "position"))
            {
                return;
            }

            Body body = BodyOrThrow;
            body.SetTransform(value.ToPhysics(), body.Rotation);
        }
    }

    public float Rotation
    {
        get => BodyOrThrow.Rotation;
        set
        {
            if (!float.IsFinite(value))
            {
                Refuse(new Vector2(value, 0f), "rotation");
                return;
            }

            Body body = BodyOrThrow;
            body.SetTransform(body.Position, value);
        }
    }

    public Vector2 LinearVelocity
    {
        get => BodyOrThrow.LinearVelocity.ToNumerics();
        set
        {
            if (!Refuse(value, "velocity"))
            {
                BodyOrThrow.LinearVelocity = value.ToPhysics();
            }
        }
    }

    public float Mass => BodyOrThrow.Mass;

    /// <summary>The body's world vector of its local (0, 1); setting it turns the body so that (0, 1) points along it.</summary>
    public Vector2 FrontDirection
    {
        get => GetWorldVector(_frontDirectionLocalVector);
        set => Rotation = MathF.Atan2(value.Y, value.X) + _frontDirectionAngleOffset;
    }

    private Body BodyOrThrow => _body ?? throw new InvalidOperationException("PhysicalObject " + _objectId + " has no body.");

    /// <summary>Creates the body from the definition and its main fixture; both carry this object.</summary>
    public Body CreateBody(BodyDef bodyDef, FixtureDef fixtureDef)
    {
        Body body = _world.CreateBody(bodyDef.Position.ToPhysics(), bodyDef.Angle, bodyDef.Type);
        body.Tag = this;
        _body = body;
        _fixture = AddFixture(fixtureDef);
        ApplyBodyDef(body, bodyDef);
        return body;
    }

    /// <summary>
    /// Creates the body and its main fixture as <see cref="CreateBody(BodyDef, FixtureDef)"/>, for a map's static body
    /// made while its world is built: a body of <paramref name="mapBodies"/> kept from an earlier match of the map takes
    /// the new one's place when it fits, and a new one is kept there for the next match.
    /// </summary>
    public Body CreateBody(BodyDef bodyDef, FixtureDef fixtureDef, MapBodies? mapBodies)
    {
        (Body Body, Fixture Fixture)? kept = mapBodies?.Take(bodyDef, fixtureDef);
        if (kept == null)
        {
            Body made = CreateBody(bodyDef, fixtureDef);
            mapBodies?.Record(made);
            return made;
        }

        // The steps of a new body's making, with the kept objects in place of new ones: the body enters the world bare,
        // then its fixture, whose proxy is made there.
        Body body = kept.Value.Body;
        _world.Add(body);
        body.Tag = this;
        _body = body;
        body.Add(kept.Value.Fixture);
        _fixture = Configure(kept.Value.Fixture, fixtureDef);
        ApplyBodyDef(body, bodyDef);
        return body;
    }

    /// <summary>
    /// Creates the body and its main fixture as <see cref="CreateBody(BodyDef, FixtureDef)"/>, for a character's or the
    /// ball's body: a body <paramref name="dynamicBodies"/> kept from an earlier match takes the new one's place when
    /// one fits, its kept fixtures then serving the object's next fixtures that fit, and the body is kept for later
    /// matches.
    /// </summary>
    public Body CreateBody(BodyDef bodyDef, FixtureDef fixtureDef, DynamicBodies? dynamicBodies)
    {
        KeptBody? kept = dynamicBodies?.Take(bodyDef, fixtureDef);
        Fixture? fixture = kept?.TakeFixture(fixtureDef.Shape);
        if (kept == null || fixture == null)
        {
            Body made = CreateBody(bodyDef, fixtureDef);
            _kept = dynamicBodies?.Record(made, fixtureDef.Shape);
            return made;
        }

        // The steps of a new body's making, with the kept objects in place of new ones: the body enters the world bare,
        // then its fixture, whose proxy is made there.
        Body body = kept.Body;
        _world.Add(body);
        body.Tag = this;
        _body = body;
        _kept = kept;
        body.Add(fixture);
        _fixture = Configure(fixture, fixtureDef);
        ApplyBodyDef(body, bodyDef);
        return body;
    }

    /// <summary>Creates the body with one fixture of the given shape; <paramref name="density"/> is the shape's, so the engine computes the mass.</summary>
    public Body CreateBody(BodyDef bodyDef, Shape shape, float density)
    {
        shape.Density = density;
        Body body = _world.CreateBody(bodyDef.Position.ToPhysics(), bodyDef.Angle, bodyDef.Type);
        body.Tag = this;
        _body = body;
        _fixture = body.CreateFixture(shape);
        _fixture.Tag = this;
        ApplyBodyDef(body, bodyDef, density <= 0f);
        return body;
    }

    /// <summary>Attaches a further fixture to the body; its user data is the definition's, or this object.</summary>
    public Fixture AddFixture(FixtureDef def)
    {
        Body body = BodyOrThrow;
        Fixture? kept = _kept != null && ReferenceEquals(_kept.Body, body) ? _kept.TakeFixture(def.Shape) : null;
        if (kept == null)
        {
            return Configure(body.CreateFixture(def.Shape), def);
        }

        // As CreateFixture does with a new fixture of the shape: added, its proxy made, no pairs looked for yet.
        body.Add(kept);
        return Configure(kept, def);
    }

    private Fixture Configure(Fixture fixture, FixtureDef def)
    {
        fixture.Friction = def.Friction;
        fixture.Restitution = def.Restitution;
        fixture.IsSensor = def.IsSensor;
        fixture.CollisionGroup = def.Group;
        fixture.CollisionCategories = (Category)def.Category;
        fixture.CollidesWith = (Category)def.Mask;
        fixture.Tag = def.UserData ?? this;
        return fixture;
    }

    /// <summary>Keeps a body and fixture made elsewhere.</summary>
    public void Setup(Body body, Fixture fixture)
    {
        _body = body;
        _fixture = fixture;
    }

    public void SetBody(Body body) => _body = body;

    public void SetFixture(Fixture fixture) => _fixture = fixture;

    public Fixture? GetFixture() => _fixture;

    /// <summary>Takes the body out of the physics world; the object stays, without a body.</summary>
    public virtual void DestroyBody()
    {
        if (_body == null)
        {
            return;
        }

        // What rested on this body would otherwise sleep on where it stood.
        for (ContactEdge? edge = _body.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Contact.IsTouching && edge.Other.BodyType == BodyType.Dynamic)
            {
                edge.Other.Awake = true;
            }
        }

        OnContactsDropped();
        _world.Remove(_body);

        // The engine's scratch arrays may hold a removed body past the match; untagged, it holds nothing of the match.
        Untag(_body);
        _body = null;
        _fixture = null;
        _kept = null;
    }

    /// <summary>
    /// The engine drops every contact of the body now (it goes, or its type changes): what this object tells of
    /// its touches outside the engine's contacts ends here too, at the moment the engine's would.
    /// </summary>
    protected virtual void OnContactsDropped()
    {
    }

    /// <summary>
    /// Puts the object back to what a new one of <paramref name="world"/> is, bodiless and without an id: a map object
    /// kept for the next match of its map (<see cref="MapBodies"/>) is taken up again as if just made.
    /// </summary>
    internal void ResetTo(PhysicsWorld world)
    {
        _floor = 0;
        _objectId = 0;
        _isHaveId = false;
        _world = world;
        _body = null;
        _fixture = null;
        _refusedNonFinite = false;
        _kept = null;
        _dynamicMass = 0f;
        _dynamicInertia = 0f;
    }

    /// <summary>
    /// Lets go of everything of its match (its body and fixture, which its map's kept set holds apart, and whatever a
    /// subclass holds of the match), once the match's engine world goes back: a kept object then holds nothing that
    /// would keep the match alive while it waits.
    /// </summary>
    internal virtual void Release() => ResetTo(_world);

    /// <summary>Takes this system's objects off a body and its fixtures, so the engine's objects no longer reach them.</summary>
    public static void Untag(Body body)
    {
        body.Tag = null;
        for (int i = 0; i < body.FixtureList.Count; i++)
        {
            body.FixtureList[i].Tag = null;
        }
    }

    /// <summary>The first id stays for the life of the object.</summary>
    public void SetObjectId(int objectId)
    {
        if (_isHaveId)
        {
            Log.Warning("PhysicalObject: Can't set ObjectId, is already set!");
            return;
        }

        _objectId = objectId;
        _isHaveId = true;
    }

    public Vector2 GetWorldPoint(Vector2 localPoint) => BodyOrThrow.GetWorldPoint(localPoint.ToPhysics()).ToNumerics();

    public Vector2 GetWorldVector(Vector2 localVector) => BodyOrThrow.GetWorldVector(localVector.ToPhysics()).ToNumerics();

    public Vector2 GetLocalPoint(Vector2 worldPoint) => BodyOrThrow.GetLocalPoint(worldPoint.ToPhysics()).ToNumerics();

    public Vector2 GetLocalVector(Vector2 worldVector) => BodyOrThrow.GetLocalVector(worldVector.ToPhysics()).ToNumerics();

    /// <summary>Replaces the main fixture's filter.</summary>
    public void SetFixtureFilter(uint category, uint mask, short group)
    {
        Fixture fixture = _fixture ?? throw new InvalidOperationException("PhysicalObject " + _objectId + " has no fixture.");
        fixture.CollisionGroup = group;
        fixture.CollisionCategories = (Category)category;
        fixture.CollidesWith = (Category)mask;
    }

    /// <summary>A force at the centre of mass, waking the body. A force that is not finite is refused.</summary>
    public void ApplyForce(Vector2 force)
    {
        if (!Refuse(force, "force"))
        {
            Body body = WakeForPush();
            body.ApplyForce(force.ToPhysics());
        }
    }

    /// <summary>A linear impulse at a world point, waking the body.</summary>
    public void ApplyImpulse(Vector2 impulse, Vector2 worldPoint)
    {
        if (!Refuse(impulse, "impulse") && !Refuse(worldPoint, "impulse point"))
        {
            Body body = WakeForPush();
            body.ApplyLinearImpulse(impulse.ToPhysics(), worldPoint.ToPhysics());
        }
    }

    public void ApplyTorque(float torque)
    {
        if (!float.IsFinite(torque))
        {
            Refuse(new Vector2(torque, 0f), "torque");
            return;
        }

        WakeForPush().ApplyTorque(torque);
    }

    public void Awake() => BodyOrThrow.Awake = true;

    /// <summary>Zero linear and angular velocity, force and torque.</summary>
    public void ResetDynamics() => BodyOrThrow.ResetDynamics();

    /// <summary>
    /// Makes the body static, kinematic or dynamic. The engine gives a body that turns dynamic a mass of 1: the mass
    /// and inertia it had when it was last dynamic are put back.
    /// </summary>
    public void SetBodyType(BodyType type)
    {
        Body body = BodyOrThrow;
        if (body.BodyType == type)
        {
            return;
        }

        if (body.BodyType == BodyType.Dynamic)
        {
            _dynamicMass = body.Mass;
            _dynamicInertia = body.Inertia;
        }

        OnContactsDropped();
        body.BodyType = type;
        if (type == BodyType.Dynamic && _dynamicMass > 0f)
        {
            body.Mass = _dynamicMass;
            body.Inertia = _dynamicInertia;
        }
    }

    void ITeleportSupport.DoTeleport(Vector2 newPosition, bool isNeedResetDynamics) => DoTeleport(newPosition, isNeedResetDynamics);

    /// <summary>Moves the body, first stopping it when asked.</summary>
    public virtual void DoTeleport(Vector2 newPosition, bool isNeedResetDynamics)
    {
        if (isNeedResetDynamics)
        {
            ResetDynamics();
        }

        Awake();
        Position = newPosition;
    }

    /// <summary>The body, woken when it is dynamic: only dynamic bodies take forces, and a static one stays asleep.</summary>
    private Body WakeForPush()
    {
        Body body = BodyOrThrow;
        if (body.BodyType == BodyType.Dynamic)
        {
            body.Awake = true;
        }

        return body;
    }

    private void ApplyBodyDef(Body body, BodyDef def, bool setMass = true)
    {
        // Fixed rotation resets the mass data, so it goes first.
        body.FixedRotation = def.FixedRotation;
        body.LinearDamping = def.LinearDamping;
        body.AngularDamping = def.AngularDamping;
        body.IsBullet = def.IsBullet;
        body.IgnoreGravity = def.IgnoreGravity;
        if (setMass && def.Type == BodyType.Dynamic)
        {
            body.Mass = def.Mass;
            body.LocalCenter = def.MassCenter.ToPhysics();
            body.Inertia = def.Inertia;
        }
    }

    /// <summary>True (and one error line per object) when a value is not finite, so it never reaches the engine.</summary>
    private bool Refuse(Vector2 value, string what)
    {
        if (value.IsFinite())
        {
            return false;
        }

        if (!_refusedNonFinite)
        {
            _refusedNonFinite = true;
            Log.Error(Log.Format("PhysicalObject {0} ({1}): refused a {2} that is not finite: {3}", _objectId, GetType().Name, what, value));
        }

        return true;
    }
}
