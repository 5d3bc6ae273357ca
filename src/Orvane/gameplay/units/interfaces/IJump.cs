/*
 * Starts jumps, with a given force or the implementer's own, and blocks them while locked.
 */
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
