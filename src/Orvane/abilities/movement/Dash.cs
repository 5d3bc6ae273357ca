/*
 * Gives the owner one horizontal impulse along its facing and keeps its movement locked until the
 * deactivation hook unlocks it. The config's charge and reload times go to the base class, so
 * nothing here schedules the end.
 */
using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>A burst forward, harder on the ground than in the air; the owner cannot steer until it ends.</summary>
public sealed class Dash<T> : AbilityWithActionTime<T>
    where T : Character
{
    public Dash(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (DashConfig)config)
    {
    }

    private Dash(T owner, GameWorld gameWorld, DashConfig config)
        : base(GameplayConfig.Ability.Names.Dash, owner, gameWorld, config.ChargedTime, config.ReloadingTime)
    {
        Config = config;
    }

    public DashConfig Config { get; }

    public override IConfig GetConfig() => Config;

    protected override bool IsCanActivate() => !IsOwnerAbilityActive(GameplayConfig.Ability.Names.Fallout) && !IsOwnerAbilityActive(GameplayConfig.Ability.Names.JumpForward);

    protected override void OnActivateAction()
    {
        float force = Owner.GroundUnit.IsOnGround() ? Config.ForceOnGround : Config.ForceOnAir;
        Owner.ResetDynamics();
        Owner.Movable.LockMovement();
        // Dividing by mass makes the burst weaker for a heavier owner: a force of 300, a mass of 2
        // and a look direction of -1 pass (-150, 0).
        Owner.ApplyImpulse(new Vector2(force / Owner.Mass * Owner.Movable.LookDirection(), 0f), Vector2.Zero);
    }

    protected override void OnDeactivateAction() => Owner.Movable.UnlockMovement();

    protected override void OnReloadAction()
    {
    }
}
