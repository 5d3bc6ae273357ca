using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Extra jumps for the owner, from its creation; ending the ability leaves the count as it is.</summary>
public sealed class AdditionalJumps<T> : PassiveAbility<T>
    where T : Character
{
    public AdditionalJumps(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.AdditionalJumps, owner, gameWorld, (AdditionalJumpsConfig)config)
    {
    }

    // Runs inside the base constructor: it reads the config through the base, which has it by then.
    protected override void OnActivateAction() => Owner.SetAdditionalJumpCount(((AdditionalJumpsConfig)GetConfig()).JumpCount);

    protected override void OnDeactivateAction()
    {
    }

    protected override void OnReloadAction()
    {
    }
}
