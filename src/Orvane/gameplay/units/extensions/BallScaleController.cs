using System.Numerics;

namespace Orvane.Gameplay.Units.Extensions;

/// <summary>The ball's size; a grown ball is rebuilt above its old place, and its detection area follows the scale.</summary>
public sealed class BallScaleController : ScaleController
{
    private readonly Ball _ball;

    public BallScaleController(Ball owner, GameWorld gameWorld, float initialScale)
        : base(owner, gameWorld, initialScale)
    {
        _ball = owner;
    }

    protected override void Action()
    {
        if (_ball.Body == null)
        {
            return;
        }

        Vector2 position = _ball.Position;
        _ball.DestroyBody();
        if (CurrentScale > InitialScale)
        {
            GameWorld.BuildBallBody(_ball, CurrentScale);
            position = new Vector2(position.X, position.Y + (_ball.Config.Radius * (CurrentScale + 1f)));
        }
        else
        {
            GameWorld.BuildBallBody(_ball, CurrentScale);
        }

        _ball.Position = position;
        GameWorld.AddCharacterTriggerToBall();
    }
}
