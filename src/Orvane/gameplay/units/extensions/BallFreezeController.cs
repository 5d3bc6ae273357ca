/*
 * Pins the ball by making its body static and restores the saved velocity on unfreeze; the base
 * class sets the flag before each action and announces after it.
 */
using Quenk;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>Freezing of the ball.</summary>
public sealed class BallFreezeController : FreezeController
{
    private readonly Ball _ball;
    /// <summary>
    /// Must not be readonly: Freeze stores the velocity inside this struct, and a readonly field
    /// would have it written to a temporary copy.
    /// </summary>
    private BodyFreeze _body;

    public BallFreezeController(Ball owner, GameWorld gameWorld)
        : base(owner, gameWorld)
    {
        _ball = owner;
    }

    protected override void FreezeAction()
    {
        _body.Freeze(_ball);
        Log.Warning("Ball Freeze");
    }

    protected override void UnFreezeAction()
    {
        _body.UnFreeze(_ball);
        Log.Info("Ball UnFreeze");
    }
}
