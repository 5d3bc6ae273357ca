namespace Orvane.Gameplay.Units;

/// <summary>Jumping, with a lock.</summary>
public interface IJump
{
    void Jump();

    void Jump(float jumpForce);

    bool IsCanJump();

    void LockJump();

    void UnlockJump();
}

/// <summary>Jumps in a series before landing, each stronger than the last.</summary>
public interface IMultipleJump : IJump
{
    void ResetJumpCount();

    int GetJumpCount();

    float GetJumpForce();
}

/// <summary>Extra jumps an ability grants.</summary>
public interface IAdditionalJumpCount
{
    void SetAdditionalJumpCount(int count);

    void ResetAdditionalJumpCount();

    int GetAdditionalJumpCount();
}
