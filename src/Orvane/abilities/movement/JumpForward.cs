/*
 * Launches the owner from the ground with an upward force from its own jumper and a forward
 * impulse from the config. IsCanActivate rules out conflicting abilities and an owner in the air,
 * OnActivateAction locks movement and launches, and OnDeactivateAction unlocks.
 */
using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;
using Quenk;

namespace Orvane.Gameplay.Abilitys;

/// <summary>A leap forward from the ground; the owner cannot steer until it ends or lands.</summary>
public sealed class JumpForward<T> : AbilityWithActionTime<T>
    where T : Character
{
    public JumpForward(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (JumpForwardConfig)config)
    {
    }

    private JumpForward(T owner, GameWorld gameWorld, JumpForwardConfig config)
        : base(GameplayConfig.Ability.Names.JumpForward, owner, gameWorld, config.ChargedTime, config.ReloadingTime)
    {
        Config = config;
    }

    public JumpForwardConfig Config { get; }

    public override IConfig GetConfig() => Config;

    protected override bool IsCanActivate()
    {
        // Dash and HomeTeleport refuse in turn while a leap is active, so neither of them can
        // overlap it from either side.
        if (IsOwnerAbilityActive(GameplayConfig.Ability.Names.HomeTeleport)
            || IsOwnerAbilityActive(GameplayConfig.Ability.Names.Dash)
            || IsOwnerAbilityActive(GameplayConfig.Ability.Names.Fallout))
        {
            return false;
        }

        if (!Owner.GroundUnit.IsOnGround())
        {
            Log.Info($"{LogPrefix}{Name} can't activated while player not on ground!");
            return false;
        }

        return true;
    }

    // The config's up force is not used: the owner's own jump force lifts it.
    protected override void OnActivateAction()
    {
        Owner.ResetDynamics();
        Owner.Movable.LockMovement();
        Owner.ApplyForce(new Vector2(0f, Owner.Jumper.GetJumpForce()));
        // Only the forward part is divided by mass here: a forward force of 120, a mass of 4 and a
        // look direction of -1 pass (-30, 0).
        Owner.ApplyImpulse(new Vector2(Config.ForwardForce / Owner.Mass * Owner.Movable.LookDirection(), 0f), Vector2.Zero);
    }

    protected override void OnDeactivateAction() => Owner.Movable.UnlockMovement();

    protected override void OnReloadAction()
    {
    }
}
