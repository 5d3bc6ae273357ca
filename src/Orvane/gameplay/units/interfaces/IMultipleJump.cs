namespace Orvane.Gameplay.Units;

/// <summary>Jumps in a series before landing, each stronger than the last.</summary>
public interface IMultipleJump : IJump
{
    void ResetJumpCount();

    int GetJumpCount();

    float GetJumpForce();
}
