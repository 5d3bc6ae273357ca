namespace Orvane.Gameplay.Units;

/// <summary>Running: the horizontal velocity follows the input, with a speed modifier and a lock.</summary>
public interface IMovable
{
    void Move(int direction);

    void Stop();

    void Slowdown();

    void SetSpeedModifier(float value);

    float GetSpeedModifier();

    void ResetSpeedModifier();

    bool IsCanMove();

    void LockMovement();

    void UnlockMovement();

    /// <summary>1 when looking right, -1 when looking left.</summary>
    short LookDirection();

    bool IsFacingRight();

    void FlipOnDirection(int direction);

    /// <summary>Turns to face the direction's side (-1 left, 1 right) without the slow-down of a turn in motion; 0 keeps the facing.</summary>
    void FaceDirection(int direction);
}
