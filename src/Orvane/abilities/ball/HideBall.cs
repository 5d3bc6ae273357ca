/*
 * Hides the world's ball through its hide controller on activation, passing the owner's id as the
 * exception, and shows it again on deactivation, with the hide time given to the base class as the
 * active time.
 */
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Hides the ball from everybody but the owner for the active time.</summary>
public sealed class HideBall<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly HideBallConfig _config;

    public HideBall(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (HideBallConfig)config)
    {
    }

    private HideBall(T owner, GameWorld gameWorld, HideBallConfig config)
        : base(GameplayConfig.Ability.Names.HideBall, owner, gameWorld, config.HideTime, config.ReloadingTime)
    {
        _config = config;
    }

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate()
    {
        Ball? ball = GameWorld.Ball;
        // Show takes no owner id, so overlapping hides could not be told apart and the first to
        // end would reveal the ball for both; a ball already hiding is therefore refused.
        return BallPlay.IsUsable(ball) && !ball!.IsProtected() && !ball.IsFreezed() && !ball.HideController.IsHiding();
    }

    protected override void OnActivateAction() => GameWorld.Ball!.HideController.Hide(Owner.ObjectId);

    protected override void OnDeactivateAction()
    {
        Ball? ball = GameWorld.Ball;
        if (BallPlay.IsUsable(ball))
        {
            ball!.HideController.Show();
        }
    }

    protected override void OnReloadAction()
    {
    }
}
