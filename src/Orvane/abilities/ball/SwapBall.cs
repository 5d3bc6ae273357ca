/*
 * Exchanges the positions of owner and ball in one step on activation and records the owner as the
 * last character with the ball; nothing is left to undo, so the other hooks are empty.
 */
using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.Gameplay.Units;

namespace Orvane.Gameplay.Abilitys;

/// <summary>The owner and the ball change places, each keeping its velocity; the owner is then the last to have the ball.</summary>
public sealed class SwapBall<T> : AbilityJustInTime<T>
    where T : Character
{
    private readonly SwapBallConfig _config;

    public SwapBall(T owner, GameWorld gameWorld, IConfig config)
        : this(owner, gameWorld, (SwapBallConfig)config)
    {
    }

    private SwapBall(T owner, GameWorld gameWorld, SwapBallConfig config)
        : base(GameplayConfig.Ability.Names.SwapBall, owner, gameWorld, config.ReloadTime)
    {
        _config = config;
    }

    public override IConfig GetConfig() => _config;

    protected override bool IsCanActivate() =>
        !IsOwnerAbilityActive(GameplayConfig.Ability.Names.HomeTeleport) && BallPlay.IsFreeInReach(Owner, GameWorld.Ball, _config.Distance);

    protected override void OnActivateAction()
    {
        Ball ball = GameWorld.Ball!;
        // Saved before the first teleport, or the ball would be sent to the owner's new place.
        Vector2 ownerPosition = Owner.Position;
        // Half the height difference keeps the owner's bottom level with where the ball's was:
        // heights of 4 and 2 lift the owner by 1. The ball takes the owner's old position without
        // an offset.
        float lift = (Owner.ScaleController.GetHeight() - ball.ScaleController.GetHeight()) / 2f;
        Owner.DoTeleport(ball.Position + new Vector2(0f, lift), false);
        ball.DoTeleport(ownerPosition, false);
        GameWorld.SetLastCharacterWithBall(Owner);
    }

    protected override void OnDeactivateAction()
    {
    }

    protected override void OnForceDeactivateAction()
    {
    }

    protected override void OnReloadAction()
    {
    }
}
