using System.Numerics;
using Orvane.Gameplay.Config;
using Orvane.MetaGame;
using Quenk;

namespace Orvane.Gameplay.Units;

/// <summary>
/// Running of a character: while input holds a direction the horizontal velocity is the max speed times the
/// direction times the speed modifier; with no input it stops once. Turning at full speed first clamps the
/// speed to the border speed.
/// </summary>
public sealed class CharacterMovable : IMovable
{
    /// <summary>The modifier of a bot, and the base of a human's.</summary>
    public const float DEFAULT_SPEED_MODIFIER = 1f;

    private readonly Character _character;
    private float _maxSpeed;
    private bool _isCanMove;
    private short _lookDirection;
    private float _moveForceOnGround;
    private float _moveForceOnAir;
    private float _speedModifier;
    private bool _isStopCalled;

    public CharacterMovable(Character character)
    {
        _character = character;
        Renew();
    }

    /// <summary>Every field as a new one of the character's config has it (the character is taken up for a new match).</summary>
    internal void Renew()
    {
        _isCanMove = true;
        _lookDirection = 1;
        _speedModifier = DEFAULT_SPEED_MODIFIER;
        _isStopCalled = false;
        ICharacterConfig config = _character.Config;
        _moveForceOnGround = config.MoveForceOnGround;
        _moveForceOnAir = config.MoveForceOnAir;
        _maxSpeed = config.MaxSpeed;
        Log.Info($"Character movements params from config, maxSpeed {config.MaxSpeed}, moveForceOnGround {_moveForceOnGround}, moveForceOnAir {_moveForceOnAir}");
    }

    public float MaxSpeed => _maxSpeed;

    public float SpeedModifier => _speedModifier;

    /// <summary>The speed a jump or a turn clamps the run to.</summary>
    public float GetMaxSpeedBeforeBorder => _character.Config.MaxSpeed * _character.Config.MaxSpeedBorder;

    public void Move(int direction)
    {
        if (_character.IsStunned() || !_isCanMove)
        {
            return;
        }

        if (direction != 0)
        {
            _isStopCalled = false;
            if (!_character.State.IsIn(CharacterState.State.Jump))
            {
                _character.State.Set(CharacterState.State.Run);
            }

            _character.LinearVelocity = new Vector2(_maxSpeed * direction * _speedModifier, _character.LinearVelocity.Y);
        }
        else
        {
            if (!_isStopCalled)
            {
                Stop();
                _isStopCalled = true;
            }

            if (!_character.State.IsIn(CharacterState.State.Jump))
            {
                _character.State.Set(CharacterState.State.Idle);
            }
        }

        FlipOnDirection(direction);
    }

    public void Stop()
    {
        if (_character.Body == null)
        {
            return;
        }

        _character.LinearVelocity = new Vector2(0f, _character.LinearVelocity.Y);
        _moveForceOnGround = _character.Config.MoveForceOnGround;
        Log.Info($"Character Id = {_character.Id}, objectId = {_character.ObjectId}: Stop");
    }

    public void Slowdown()
    {
        if (_character.Body == null)
        {
            return;
        }

        float border = GetMaxSpeedBeforeBorder;
        Vector2 velocity = _character.LinearVelocity;
        if (MathF.Abs(velocity.X) > border)
        {
            _character.LinearVelocity = new Vector2(MathF.Sign(velocity.X) * border, velocity.Y);
            _moveForceOnGround = _character.Config.MoveForceOnGround;
        }
    }

    /// <summary>Caps the run speed; true when it had to.</summary>
    public bool CheckMaxSpeed()
    {
        Vector2 velocity = _character.LinearVelocity;
        if (_maxSpeed <= MathF.Abs(velocity.X))
        {
            _character.LinearVelocity = new Vector2(MathF.Sign(velocity.X) * _maxSpeed, velocity.Y);
            return true;
        }

        return false;
    }

    public void SetSpeedModifier(float value) => _speedModifier = value;

    public float GetSpeedModifier() => _speedModifier;

    public void ResetSpeedModifier() =>
        _speedModifier = _character.IsBot
            ? DEFAULT_SPEED_MODIFIER
            : DEFAULT_SPEED_MODIFIER + MetaGameConfig.Instance.PercentOfMoveSpeedBoost;

    public bool IsCanMove() => _isCanMove;

    public void LockMovement()
    {
        if (_isCanMove)
        {
            _isCanMove = false;
            Stop();
        }
    }

    public void UnlockMovement() => _isCanMove = true;

    public short LookDirection() => _lookDirection;

    public bool IsFacingRight() => _lookDirection == 1;

    public void FlipOnDirection(int direction)
    {
        if (direction == 0)
        {
            return;
        }

        short look = direction > 0 ? (short)1 : (short)-1;
        if (look != _lookDirection)
        {
            Slowdown();
        }

        _lookDirection = look;
    }

    public void FaceDirection(int direction)
    {
        if (direction != 0)
        {
            _lookDirection = direction > 0 ? (short)1 : (short)-1;
        }
    }
}
