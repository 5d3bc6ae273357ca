namespace Orvane.Gameplay.Units;

/// <summary>Whether a unit stands on something.</summary>
public interface IGroundUnit
{
    bool IsOnGround();

    void SetOnGround(bool isOnGround, object? lastCollideGround);
}
