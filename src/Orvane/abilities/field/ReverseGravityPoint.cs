using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>A field that pushes the ball and the enemies away from its centre.</summary>
public sealed class ReverseGravityPoint<T> : GravityFieldAbility<T>
    where T : Character
{
    public ReverseGravityPoint(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.ReverseGravityPoint, owner, gameWorld, (ReverseGravityPointConfig)config, false)
    {
    }
}
