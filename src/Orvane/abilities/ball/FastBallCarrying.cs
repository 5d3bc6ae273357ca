using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// A shove of the ball from the ground: a blast pushes (and stuns) the enemies round the owner, then the ball, out
/// of reach of everyone, swings on a stiff spring from an anchor where the owner stands, pushed once along the
/// ground; the owner stands still and cannot be stunned meanwhile. All is undone at the end.
/// </summary>
public sealed class FastBallCarrying<T> : AbilityWithActionTime<T>
    where T : Character
{
    private const float ANCHOR_MASS = 100f;
    private const float ANCHOR_INERTIA = 20f;
    private const float ANCHOR_RADIUS = 1f;

    private readonly FastBallCarryingConfig _config;
    private readonly float _dumpingRation = 0.5f;
    private readonly float _frequency = 50f;
    private BodyDef _groundedBodyDef;
    private readonly List<PhysicalObject> _blasted = new();
    private DistanceJoint? _joint;
    private PhysicalObject? _groundedBody;

    public FastBallCarrying(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (FastBallCarryingConfig)config)
    {
    }

    private FastBallCarrying(T owner, GameWorld gameWorld, FastBallCarryingConfig config)
        : base(GameplayConfig.Ability.Names.FastBallCarrying, owner, gameWorld, config.CarryingTime, config.ReloadingTime)
    {
        _config = config;
        _groundedBodyDef = AnchorDef();
        G = GravityOf(gameWorld, config);
    }

    /// <summary>The blast constant: gravity y times the blast radius squared over -10.</summary>
    public float G { get; private set; }

    /// <summary>The spring between the ball and the anchor while active.</summary>
    public DistanceJoint? Joint => _joint;

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate()
    {
        Ball? ball = GameWorld.Ball;
        return BallPlay.IsUsable(ball)
            && BallPlay.CategoryOf(ball!) != CollisionCategory.Inactive
            && !ball!.IsProtected()
            && Owner.GroundUnit.IsOnGround()
            && ball.GroundUnit.IsOnGround()
            && BallPlay.IsFacing(Owner, ball)
            && BallPlay.DistanceSquared(Owner, ball) <= _config.AllowedDistanceSquared;
    }

    protected override void OnActivateAction()
    {
        Ball ball = GameWorld.Ball!;
        Owner.Movable.LockMovement();
        Owner.ResetDynamics();
        Owner.On();
        Blast(ball);

        float distance = Vector2.Distance(Owner.Position, ball.Position);
        ball.IsUseInJoint = true;
        ball.WhoInitialJoint = Owner;
        BallPlay.TakeOutOfPlay(ball, CollisionCategory.Ball, false);
        Connect(ball, distance);

        float allowed = _config.AllowedDistance;
        if (allowed > 0f)
        {
            Vector2 force = new(_config.CarryingForce.X * MathF.Sign(Owner.Position.X - ball.Position.X), _config.CarryingForce.Y);
            ball.ApplyForce(force * (distance / allowed));
        }
    }

    protected override void OnDeactivateAction()
    {
        Scheduler.AddPostUpdate(Disconnect);
        Ball? ball = GameWorld.Ball;
        if (ball != null)
        {
            if (ball.Body != null)
            {
                BallPlay.GiveBack(ball);
            }

            ball.IsUseInJoint = false;
            ball.WhoInitialJoint = null;
        }

        Owner.Off();
        Owner.Movable.UnlockMovement();
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _groundedBodyDef = AnchorDef();
        _blasted.Clear();
        _joint = null;
        _groundedBody = null;
    }

    protected override void OnTakenUp() => G = GravityOf(GameWorld, _config);

    // The anchor must stay where the owner stood: under gravity it would drag the ball through the floor.
    private static BodyDef AnchorDef() => new()
    {
        Type = BodyType.Dynamic,
        Mass = ANCHOR_MASS,
        MassCenter = Vector2.Zero,
        Inertia = ANCHOR_INERTIA,
        FixedRotation = true,
        IgnoreGravity = true,
    };

    private static float GravityOf(GameWorld gameWorld, FastBallCarryingConfig config) => gameWorld.WorldConfig.GravityScale.Y * config.BlastRadiusSquared / -10f;

    // Not during a step: the spring and its anchor go at once.
    protected override void OnRelease() => Disconnect();

    /// <summary>
    /// Pushes away what lies within the blast radius round the owner (each object once, however many fixtures it
    /// has), but the owner's team, the ball and the level; and stuns the enemies it pushed.
    /// </summary>
    private void Blast(Ball ball)
    {
        Vector2 centre = Owner.Position;
        float radius = _config.BlastRadius;
        AABB box = BallPlay.BoxAround(centre, radius);
        _blasted.Clear();
        IReadOnlyList<Fixture> fixtures = GameWorld.Query.Run(GameWorld.World, box);
        for (int i = 0; i < fixtures.Count; i++)
        {
            Fixture fixture = fixtures[i];
            uint category = CollisionCategory.Of(fixture);
            if (fixture.Tag is not PhysicalObject obj || obj.Body == null || obj.Body.BodyType == BodyType.Static
                || ReferenceEquals(obj, Owner) || ReferenceEquals(obj, ball)
                || category == CollisionCategory.Goal || category == CollisionCategory.Wall || _blasted.Contains(obj))
            {
                continue;
            }

            _blasted.Add(obj);
        }

        if (_blasted.Count == 0)
        {
            return;
        }

        Log.Info($"{LogPrefix}{Name}: Apply blast!");
        for (int i = 0; i < _blasted.Count; i++)
        {
            PhysicalObject obj = _blasted[i];
            Vector2 bodyCentre = obj.Body!.WorldCenter.ToNumerics();
            if (Vector2.Distance(bodyCentre, centre) >= radius || (obj is Character mate && mate.TeamId == Owner.TeamId))
            {
                continue;
            }

            Vector2 away = obj.Position - centre;
            if (bodyCentre != centre && away != Vector2.Zero)
            {
                float strength = G * Owner.Mass * obj.Mass / _config.BlastRadiusSquared * _config.BlastForceMultiplier;
                obj.ApplyForce(Vector2.Normalize(away) * strength);
            }

            if (obj is Character enemy && _config.Stuntime > 0)
            {
                enemy.GetAbilitys().Activate(GameplayConfig.Ability.Names.Stun, new[] { _config.Stuntime, 0 });
            }
        }

        _blasted.Clear();
    }

    private void Connect(Ball ball, float length)
    {
        var anchor = new PhysicalObject(GameWorld.World);
        FixtureDef circle = GameWorld.GetCircleDef(ANCHOR_RADIUS, 0f, 0f, CollisionCategory.None, CollisionCategory.None, null, false);
        _groundedBodyDef.Position = Owner.Position;
        Body body = anchor.CreateBody(_groundedBodyDef, circle);
        body.SleepingAllowed = false;
        _groundedBody = anchor;

        var joint = new DistanceJoint(ball.Body!, body, ball.Body!.Position, body.Position, true)
        {
            Length = length,
            DampingRatio = _dumpingRation,
            Frequency = _frequency,
            CollideConnected = false,
        };
        GameWorld.World.Add(joint);
        _joint = joint;
    }

    // The ball's body may have gone (and its joint with it) since the spring was made.
    private void Disconnect()
    {
        if (_joint?.World != null)
        {
            GameWorld.World.Remove(_joint);
        }

        _joint = null;
        _groundedBody?.DestroyBody();
        _groundedBody = null;
    }
}
