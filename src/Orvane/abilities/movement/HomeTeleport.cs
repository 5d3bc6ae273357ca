using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>After a short wait, standing still and unstunnable, the owner is sent to its team's spawn point.</summary>
public sealed class HomeTeleport<T> : AbilityWithActionTime<T>
    where T : Character
{
    public HomeTeleport(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (HomeTeleportConfig)config)
    {
    }

    private HomeTeleport(T owner, GameWorld gameWorld, HomeTeleportConfig config)
        : base(GameplayConfig.Ability.Names.HomeTeleport, owner, gameWorld, config.PrepearingTime, config.ReloadingTime)
    {
        Config = config;
    }

    public HomeTeleportConfig Config { get; }

    public override IConfig GetConfig() => Config;

    protected override bool IsCanActivate() =>
        !IsOwnerAbilityActive(GameplayConfig.Ability.Names.Fallout) && !IsOwnerAbilityActive(GameplayConfig.Ability.Names.JumpForward);

    protected override void OnActivateAction()
    {
        Owner.Movable.LockMovement();
        Owner.On();
    }

    // Forcing it (after every goal) runs this too, so each goal sends every owner home, free and mortal.
    protected override void OnDeactivateAction()
    {
        GameWorld.TeamManager.TeleportCharacterToTeamGoal(Owner);
        Owner.Movable.UnlockMovement();
        Owner.Off();
    }

    protected override void OnReloadAction()
    {
    }
}
