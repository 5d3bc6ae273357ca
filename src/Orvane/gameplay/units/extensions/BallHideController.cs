/*
 * Adds no step of its own when the ball is hidden or shown: both hooks are empty, so its body
 * stays untouched.
 */
namespace Orvane.Gameplay.Units.Extensions;

/// <summary>Hiding of the ball: an announcement only.</summary>
public sealed class BallHideController : HideController
{
    public BallHideController(Ball owner, GameWorld gameWorld)
        : base(owner, gameWorld)
    {
    }

    protected override void OnHideAction()
    {
    }

    protected override void OnShowAction()
    {
    }
}
