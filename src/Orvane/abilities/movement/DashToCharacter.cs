/*
 * Pushes the owner toward one enemy, chosen when the activation check runs and kept for the whole
 * dash. IsCanActivate stores the target, OnActivateAction locks movement and queues DashTo, and
 * DashTo queues itself again until IsActive turns false. Deactivation therefore only has to unlock
 * movement.
 */
using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Drives the owner at the nearest enemy within reach, every step for the active time.</summary>
public sealed class DashToCharacter<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly DashToCharacterConfig _config;
    private readonly float _catchTargetRadius;
    private readonly float _catchTargetRadiusSquared;
    private readonly int _force;
    private readonly Action _dashTo;
    private Character? _targetCharacter;

    public DashToCharacter(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (DashToCharacterConfig)config)
    {
    }

    private DashToCharacter(T owner, GameWorld gameWorld, DashToCharacterConfig config)
        : base(GameplayConfig.Ability.Names.DashToCharacter, owner, gameWorld, config.ChargedTime, config.ReloadingTime)
    {
        _config = config;
        _catchTargetRadius = config.Radius;
        _catchTargetRadiusSquared = config.RadiusSquared;
        _force = config.Force;
        // One delegate is kept and reused, so queueing it after each step allocates no new one.
        _dashTo = DashTo;
    }

    /// <summary>The enemy of the running dash, or null.</summary>
    public Character? TargetCharacter => _targetCharacter;

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate()
    {
        if (IsOwnerAbilityActive(GameplayConfig.Ability.Names.Fallout))
        {
            return false;
        }

        // The check has a side effect: when no enemy is in reach it overwrites the former target
        // with null.
        _targetCharacter = ClosestEnemyWithin(_catchTargetRadiusSquared);
        return _targetCharacter != null;
    }

    protected override void OnActivateAction()
    {
        Owner.Movable.LockMovement();
        Scheduler.AddPostUpdate(_dashTo);
    }

    protected override void OnDeactivateAction() => Owner.Movable.UnlockMovement();

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _targetCharacter = null;
    }

    // After each step while active: one impulse toward the target, then again after the next step.
    private void DashTo()
    {
        if (!IsActive())
        {
            return;
        }

        // A missing body skips the push but not the loop. The radius test keeps the division below
        // from dividing by zero.
        if (Owner.Body != null && _targetCharacter?.Body != null && _catchTargetRadius > 0f)
        {
            Vector2 toTarget = _targetCharacter.Position - Owner.Position;
            // The push shrinks as the gap closes: with radius 10, force 50 and mass 2, a target 8
            // away gives 20 and one 4 away gives 10.
            Owner.ApplyImpulse(toTarget / _catchTargetRadius * _force / Owner.Mass, Vector2.Zero);
        }

        Scheduler.AddPostUpdate(_dashTo);
    }
}
