using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>Freezes the nearest enemy within reach for the active time.</summary>
public sealed class FreezeClosedCharacter<T> : AbilityWithActionTime<T>
    where T : Character
{
    private readonly FreezeClosedCharacterConfig _config;
    private readonly float _distanceSquared;
    private Character? _frozenCharacter;

    public FreezeClosedCharacter(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (FreezeClosedCharacterConfig)config)
    {
    }

    private FreezeClosedCharacter(T owner, GameWorld gameWorld, FreezeClosedCharacterConfig config)
        : base(GameplayConfig.Ability.Names.FreezeClosedCharacter, owner, gameWorld, config.FreezeTime, config.ReloadingTime)
    {
        _config = config;
        _distanceSquared = config.FreezeRadiusSquared;
    }

    /// <summary>The enemy frozen by the running activation, or null.</summary>
    public Character? FrozenCharacter => _frozenCharacter;

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate()
    {
        if (GameWorld.Players.Count == 1)
        {
            return false;
        }

        _frozenCharacter = ClosestEnemyWithin(_distanceSquared);
        return _frozenCharacter != null;
    }

    protected override void OnActivateAction() => _frozenCharacter!.Freeze(ActiveTime);

    // A freeze ended early (a punch thaws it) is not ended twice: that would give the victim a stale velocity.
    protected override void OnDeactivateAction()
    {
        if (_frozenCharacter != null && _frozenCharacter.IsFreezed())
        {
            _frozenCharacter.UnFreeze();
        }

        _frozenCharacter = null;
    }

    protected override void OnReloadAction()
    {
    }

    protected override void ResetState()
    {
        base.ResetState();
        _frozenCharacter = null;
    }
}
