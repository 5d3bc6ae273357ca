using System.Numerics;

namespace Orvane.Gameplay.Units;

/// <summary>
/// Jumps of a character: a series of up to the allowed count (plus extra jumps) before landing, each one
/// stronger by the multiplier. A character that walked off an edge without jumping cannot jump in the air.
/// </summary>
public sealed class CharacterJump : IMultipleJump, IAdditionalJumpCount
{
    private readonly Character _owner;
    private int _jumpsCount;
    private int _additionalJumpCount;
    private bool _isJumpLocked;

    public CharacterJump(Character owner)
    {
        _owner = owner;
    }

    /// <summary>Jumps made since the last landing.</summary>
    public int CurrentJumpCount => _jumpsCount;

    public bool IsCanJump()
    {
        if ((!_owner.GroundUnit.IsOnGround() && _jumpsCount == 0) || _isJumpLocked)
        {
            return false;
        }

        return _jumpsCount < _owner.Config.AllowedJumpCount + _additionalJumpCount
            && !_owner.IsStunned()
            && _owner.Movable.IsCanMove();
    }

    public float GetJumpForce()
    {
        int basic = _owner.Config.BasicJumpForce;
        return ((_owner.Config.JumpForceMultiplier * (_jumpsCount * basic)) + basic) / _owner.Mass;
    }

    public void Jump() => Jump(GetJumpForce());

    public void Jump(float jumpForce)
    {
        if (!IsCanJump())
        {
            return;
        }

        _owner.Movable.Slowdown();
        _owner.LinearVelocity = new Vector2(_owner.LinearVelocity.X, 0f);
        _owner.ApplyForce(new Vector2(0f, jumpForce));
        _owner.State.Set(CharacterState.State.Jump);
        if (_jumpsCount < _owner.Config.AllowedJumpCount + _additionalJumpCount)
        {
            _jumpsCount++;
        }
    }

    /// <summary>Every count and lock as a new one has it.</summary>
    internal void Renew()
    {
        _jumpsCount = 0;
        _additionalJumpCount = 0;
        _isJumpLocked = false;
    }

    public void ResetJumpCount() => _jumpsCount = 0;

    public int GetJumpCount() => _jumpsCount;

    public void LockJump() => _isJumpLocked = true;

    public void UnlockJump() => _isJumpLocked = false;

    public void SetAdditionalJumpCount(int count) => _additionalJumpCount = count;

    public void ResetAdditionalJumpCount() => _additionalJumpCount = 0;

    public int GetAdditionalJumpCount() => _additionalJumpCount;
}
