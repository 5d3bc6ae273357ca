using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// A smash: the owner jumps, is driven down through the platforms to the ground, and its landing blasts away what
/// stands round the spot, stunning the enemies (a carrier drops the ball). It lasts until the landing; meanwhile
/// the owner cannot steer and cannot be stunned.
/// </summary>
public sealed class Fallout<T> : AbilityWithManualDeactivation<T>, IAreaBlast
    where T : Character
{
    private readonly List<PhysicalObject> _blasted = new();
    private float _gravityY;
    private AABB aabb;
    private ActionInTime? _fallForceAIT;

    public Fallout(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (FalloutConfig)config)
    {
    }

    private Fallout(T owner, GameWorld gameWorld, FalloutConfig config)
        : base(GameplayConfig.Ability.Names.Fallout, owner, gameWorld, config.ReloadingTime)
    {
        Config = config;
        SquaredRadius = config.FieldRadius * config.FieldRadius;
        SmashFieldMass = config.FieldMass;
        ReadGravity(gameWorld);
    }

    public FalloutConfig Config { get; }

    /// <summary>The blast constant -(g.y R²) / m; the push on an object of mass m is G m_f m / R² = -g.y m, times the multiplier.</summary>
    public float G { get; private set; }

    public float SmashFieldMass { get; }

    public float SquaredRadius { get; }

    public override IConfig GetConfig() => Config;

    /// <summary>
    /// The landing blast, called by the landing contact: everything movable in the square round the spot below the
    /// owner is pushed away from its centre after the step, each object once however many fixtures it has; enemies
    /// are stunned. Then the smash ends.
    /// </summary>
    public void DoAOEDamage()
    {
        CreateAABBToCheck();
        Vector2 centre = new(aabb.Center.X, aabb.Center.Y);
        _blasted.Clear();
        IReadOnlyList<Fixture> fixtures = GameWorld.Query.Run(GameWorld.World, aabb);
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is not PhysicalObject obj || obj.Body == null || obj.Body.BodyType == BodyType.Static
                || ReferenceEquals(obj, Owner) || _blasted.Contains(obj) || obj.Fixture == null)
            {
                continue;
            }

            uint category = CollisionCategory.Of(obj.Fixture);
            if (category == CollisionCategory.Inactive || category == CollisionCategory.PlatformSmasher)
            {
                continue;
            }

            _blasted.Add(obj);
        }

        for (int i = 0; i < _blasted.Count; i++)
        {
            Blast(_blasted[i], centre);
        }

        _blasted.Clear();
        Deactivate();
    }

    protected override bool IsCanActivate() => !IsOwnerAbilityActive(GameplayConfig.Ability.Names.HomeTeleport);

    protected override void OnActivateAction()
    {
        CollisionCategory.ChangeCollisionCategory(Owner, CollisionCategory.PlatformSmasher, CollisionCategory.PlatformSmasherCollideWith, false, false);
        Owner.Jump();
        Owner.Movable.LockMovement();
        Owner.On();
        _fallForceAIT = ScheduleOwn(Config.TimeToApplyFallForce, ApplyFallForce, true);
    }

    // A smash that has ended (landed early, or a goal) drives nobody down any more.
    protected override void OnDeactivateAction()
    {
        Withdraw(ref _fallForceAIT);
        CollisionCategory.ChangeCollisionCategory(Owner, CollisionCategory.Character, Owner.CollideWithMask(), true, true);
        Owner.Movable.UnlockMovement();
        Owner.Off();
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _blasted.Clear();
        aabb = default;
        _fallForceAIT = null;
    }

    protected override void OnTakenUp() => ReadGravity(GameWorld);

    private void ReadGravity(GameWorld gameWorld)
    {
        _gravityY = gameWorld.WorldConfig.GravityScale.Y;
        G = -(_gravityY * SquaredRadius) / SmashFieldMass;
    }

    // A smash that never left the ground (its jump was refused while something held the owner) has no landing
    // to wait for: it lands when its fall is due, or it would hold the owner locked and unstunnable until a goal.
    private void ApplyFallForce()
    {
        _fallForceAIT = null;
        if (Owner.Body == null)
        {
            return;
        }

        Owner.ApplyForce(new Vector2(0f, Config.FallForce / Owner.Mass));
        if (IsActive() && IsSmasherOnGround())
        {
            DoAOEDamage();
        }
    }

    private bool IsSmasherOnGround()
    {
        for (nkast.Aether.Physics2D.Dynamics.Contacts.ContactEdge? edge = Owner.Body!.ContactList; edge != null; edge = edge.Next)
        {
            nkast.Aether.Physics2D.Dynamics.Contacts.Contact? contact = edge.Contact;
            if (contact == null || !contact.IsTouching)
            {
                continue;
            }

            uint a = CollisionCategory.Of(contact.FixtureA);
            uint b = CollisionCategory.Of(contact.FixtureB);
            if ((a == CollisionCategory.PlatformSmasher && b == CollisionCategory.Ground)
                || (a == CollisionCategory.Ground && b == CollisionCategory.PlatformSmasher))
            {
                return true;
            }
        }

        return false;
    }

    private void CreateAABBToCheck()
    {
        Vector2 centre = Owner.Position - new Vector2(0f, Config.ForceIntendY);
        aabb = BallPlay.BoxAround(centre, Config.FieldRadius);
    }

    // |g.y| m times the multiplier, the same at every distance; computed so, a field mass of 0 gives no infinity.
    private void Blast(PhysicalObject obj, Vector2 centre)
    {
        Vector2 away = obj.Position - centre;
        if (away != Vector2.Zero)
        {
            Vector2 force = Vector2.Normalize(away) * (-_gravityY * obj.Mass * Config.ForceMultiplier);
            Scheduler.AddPostUpdate(() =>
            {
                if (obj.Body != null)
                {
                    obj.ApplyForce(force);
                }
            });
        }

        if (obj is not Character enemy || enemy.TeamId == Owner.TeamId)
        {
            return;
        }

        AbilityContainer<Character> abilities = enemy.GetAbilitys();
        int stunTime = abilities.GetConfig<StunConfig>(GameplayConfig.Ability.Names.Stun)?.BasicStunTime ?? 0;
        abilities.Activate(GameplayConfig.Ability.Names.Stun, new[] { stunTime, 0 });
        abilities.ForceDeactivateIfActive(GameplayConfig.Ability.Names.CatchThrow);
    }
}
