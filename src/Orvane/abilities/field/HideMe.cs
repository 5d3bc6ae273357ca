/*
 * Hides the owner through its HideController on activation and shows it again on deactivation; the
 * base class times both the hiding and the reload.
 */
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Hides the owner from everybody else for the active time.</summary>
public sealed class HideMe<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly HideMeConfig _config;

    public HideMe(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (HideMeConfig)config)
    {
    }

    private HideMe(T owner, GameWorld gameWorld, HideMeConfig config)
        : base(GameplayConfig.Ability.Names.HideMe, owner, gameWorld, config.HideTime, config.ReloadingTime)
    {
        _config = config;
    }

    public override IConfig GetConfig() => _config;

    /// <summary>
    /// An owner already hidden is refused, and MayActivate reports the refusal.
    /// </summary>
    protected override bool IsCanActivate() => !Owner.HideController.IsHiding();

    protected override void OnActivateAction() => Owner.HideController.Hide(Owner.ObjectId);

    /// <summary>
    /// Forced deactivation reaches this from any phase, so Show can run without a preceding Hide.
    /// </summary>
    protected override void OnDeactivateAction() => Owner.HideController.Show();

    protected override void OnReloadAction()
    {
    }
}
