namespace Orvane.Gameplay.Units;

/// <summary>The ground flag of a character or the ball, fed by contacts with ground and platforms.</summary>
public sealed class GroundUnit : IGroundUnit
{
    private bool _isOnGround;
    private object? _lastCollideGround;

    public GroundUnit()
    {
    }

    public GroundUnit(bool isOnGround)
    {
        _isOnGround = isOnGround;
    }

    /// <summary>Off the ground, having touched none, as a new one.</summary>
    internal void Renew()
    {
        _isOnGround = false;
        _lastCollideGround = null;
    }

    public bool IsOnGround() => _isOnGround;

    // Leaving an older ground while standing on a newer one must keep the unit grounded.
    public void SetOnGround(bool isOnGround, object? lastCollideGround)
    {
        if (isOnGround || lastCollideGround == null || ReferenceEquals(lastCollideGround, _lastCollideGround))
        {
            _isOnGround = isOnGround;
            _lastCollideGround = lastCollideGround;
        }
    }
}
