using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>A field that pulls the ball and the enemies toward its centre.</summary>
public sealed class GravityPoint<T> : GravityFieldAbility<T>
    where T : Character
{
    public GravityPoint(T owner, GameWorld gameWorld, IConfig config)
        : base(GameplayConfig.Ability.Names.GravityPoint, owner, gameWorld, (GravityPointConfig)config, true)
    {
    }
}
