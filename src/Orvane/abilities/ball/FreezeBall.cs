/*
 * Freezes the world's ball on activation and thaws it on deactivation, handing the freeze time to
 * the base class as the active time; the ball is looked up afresh at each step instead of being
 * kept.
 */
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Pins the ball in place for the active time.</summary>
public sealed class FreezeBall<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly FreezeBallConfig _config;

    public FreezeBall(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (FreezeBallConfig)config)
    {
    }

    private FreezeBall(T owner, GameWorld gameWorld, FreezeBallConfig config)
        : base(GameplayConfig.Ability.Names.FreezeBall, owner, gameWorld, config.FreezeTime, config.ReloadingTime)
    {
        _config = config;
    }

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate()
    {
        Ball? ball = GameWorld.Ball;
        // IsUsable has to come first, since the other checks dereference the ball. An already
        // frozen ball is refused, so this ability's deactivation does not cut short a freeze it
        // did not start.
        return BallPlay.IsUsable(ball) && !ball!.IsProtected() && !ball.IsFreezed();
    }

    // The freeze controller does not end a freeze by itself: the deactivation does.
    protected override void OnActivateAction() => GameWorld.Ball!.Freeze(_config.FreezeTime);

    protected override void OnDeactivateAction()
    {
        Ball? ball = GameWorld.Ball;
        if (BallPlay.IsUsable(ball) && ball!.IsFreezed())
        {
            ball.UnFreeze();
        }
    }

    protected override void OnReloadAction()
    {
    }
}
