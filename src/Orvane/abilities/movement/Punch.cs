/*
 * Picks a target when activation is checked and strikes it after a delay. IsCanActivate fills
 * _target and tests distance, height, facing and protection; OnActivateAction relies on that
 * result, locks movement, sets the reload time and schedules Strike. Strike unlocks movement, then
 * thaws or pushes the target. The handle in _strikeAIT lets a forced end or a release withdraw a
 * strike that is still waiting.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Orvane.Gameplay.Abilitys.Interface;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Physics;
using Orvane.Gameplay.PostUpdate;
using Orvane.Gameplay.Units;
using Orvane.General.MetaGame;

namespace Orvane.Gameplay.Abilitys;

/// <summary>
/// A punch at the ball or at the nearest character in front, whichever is nearer (the ball on a tie), landing
/// 150 ms after the press. A frozen target only thaws; a struck enemy is stunned. The reload depends on the target.
/// </summary>
public sealed class Punch<T> : AbilityJustInTime<T>, IPunchForce
    where T : Character
{
    /// <summary>From the press to the strike, ms.</summary>
    public const int BEFORE_PUNCH_DELAY_MS = 150;

    /// <summary>
    /// How far above the owner a target's position may lie, as a share of the owner's height: at
    /// height 2, up to 0.5 higher passes.
    /// </summary>
    private const float TARGET_HEIGHT_SHARE = 0.25f;

    private readonly PunchConfig _config;
    private PhysicalObject? _target;
    private float _forceMultiplier = 1f;
    private ActionInTime? _strikeAIT;

    public Punch(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.Punch, owner, gameWorld, ((PunchConfig)config).ReloadingTimeBall)
    {
        _config = (PunchConfig)config;
    }

    /// <summary>What the last accepted punch aims at.</summary>
    public PhysicalObject? Target => _target;

    public float ForceMultiplier => _forceMultiplier;

    public override IConfig GetConfig() => _config;

    public void Set_ForceMultiplier(float multiplier) => _forceMultiplier = multiplier;

    protected override bool IsCanActivate()
    {
        Ball? ball = GameWorld.Ball;
        _target = ball;
        Character? closest = FindClosestCharacter();
        // When the ball is missing or has no body, the closest character wins without a comparison
        // of distances.
        if (closest?.Body != null
            && (ball?.Body == null || BallPlay.DistanceSquared(Owner, closest) < BallPlay.DistanceSquared(Owner, ball)))
        {
            _target = closest;
        }

        if (_target?.Body == null)
        {
            return false;
        }

        Vector2 owner = Owner.Position;
        Vector2 target = _target.Position;
        // The comparisons are strict, so a target exactly at full distance passes, and one at the
        // owner's own X passes for either facing.
        if (Vector2.Distance(owner, target) > _config.Distance
            || target.Y > owner.Y + (TARGET_HEIGHT_SHARE * Owner.ScaleController.GetHeight())
            || (Owner.Movable.IsFacingRight() && target.X < owner.X)
            || (!Owner.Movable.IsFacingRight() && target.X > owner.X))
        {
            return false;
        }

        // A protected target refuses the punch outright; the other candidate is not tried in its
        // place.
        return _target is not IProtectable protectable || !protectable.IsProtected();
    }

    protected override void OnActivateAction()
    {
        Owner.Movable.LockMovement();
        Owner.ResetDynamics();
        // The constructor gave the base class the ball's time, so the time is chosen anew for each
        // punch.
        SetReloadTime(_target is Ball ? _config.ReloadingTimeBall : _config.ReloadingTimeCharacter);
        // The local is captured by the scheduled call, so the waiting strike keeps its target even
        // if a later check overwrites _target.
        PhysicalObject target = _target!;
        _strikeAIT = ScheduleOwn(BEFORE_PUNCH_DELAY_MS, () => Strike(target), true);
    }

    protected override void OnDeactivateAction()
    {
    }

    // A goal in between withdraws the strike: it must not land after play has been reset.
    protected override void OnForceDeactivateAction() => CancelStrike();

    protected override void OnReloadAction()
    {
    }

    protected override void OnRelease() => CancelStrike();

    protected override void ResetState()
    {
        base.ResetState();
        _target = null;
        // The reset returns to the neutral factor, so a grade's multiplier has to be set again
        // afterwards.
        _forceMultiplier = 1f;
        _strikeAIT = null;
    }

    private void CancelStrike()
    {
        // A strike still pending means this punch's lock has not been undone, because Strike does
        // the unlocking once it runs. The test must precede Withdraw, after which the strike is no
        // longer pending.
        if (_strikeAIT != null && Scheduler.IsPending(_strikeAIT))
        {
            Owner.Movable.UnlockMovement();
        }

        Withdraw(ref _strikeAIT);
    }

    private void Strike(PhysicalObject target)
    {
        _strikeAIT = null;
        // Unlocking comes before the early returns, so the owner is freed even when the target
        // only thaws or has lost its body.
        Owner.Movable.UnlockMovement();
        if (target is IFreezeController freezable && freezable.IsFreezed())
        {
            freezable.UnFreeze();
            return;
        }

        if (target.Body == null)
        {
            return;
        }

        // Clearing the velocity first makes the push independent of how the target was moving.
        target.LinearVelocity = Vector2.Zero;
        float multiplier = target is Character ? _config.CharacterForceMultiplier : 1f;
        // Facing is read at the strike, not at the press, and flips X only. Force (200, 80), look
        // direction -1, character multiplier 0.5 and force multiplier 1.2 give (-120, 48).
        var force = new Vector2(_config.Force.X * Owner.Movable.LookDirection(), _config.Force.Y);
        target.ApplyForce(force * multiplier * _forceMultiplier);

        if (target is Ball)
        {
            GameWorld.SetLastCharacterWithBall(Owner);
        }
        else if (target is Character enemy && enemy.TeamId != Owner.TeamId)
        {
            // A teammate is pushed as well but is not stunned and does not count for the quest.
            enemy.GetAbilitys().Activate(GameplayConfig.Ability.Names.Stun, new[] { _config.StunTime, 0 });
            Owner.Player.Actor?.DailyQuestTracker.Update(DailyQuestTypes.PunchEnemyXTimes);
        }
    }

    /// <summary>The nearest character but the owner among the fixtures within reach of a box round the owner, of either team.</summary>
    private Character? FindClosestCharacter()
    {
        Vector2 centre = Owner.Position;
        float reach = _config.Distance;
        // The box is only a first filter: a fixture can overlap it while its character's position
        // lies out of reach, so IsCanActivate measures the distance afterwards.
        AABB box = BallPlay.BoxAround(centre, reach);
        IReadOnlyList<Fixture> fixtures = GameWorld.Query.Run(GameWorld.World, box);
        Character? closest = null;
        float closestSquared = float.MaxValue;
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Tag is Character character && !ReferenceEquals(character, Owner) && character.Body != null)
            {
                float squared = Vector2.DistanceSquared(character.Position, centre);
                if (squared < closestSquared)
                {
                    closest = character;
                    closestSquared = squared;
                }
            }
        }

        return closest;
    }
}
