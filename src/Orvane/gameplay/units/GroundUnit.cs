namespace Orvane.Gameplay.Units;

/// <summary>
/// The ground flag of a unit. Leaving a ground other than the last one touched changes nothing, so leaving an
/// older ground while standing on a newer one keeps the unit grounded.
/// </summary>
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

    public bool IsOnGround() => _isOnGround;

    public void SetOnGround(bool isOnGround, object? lastCollideGround)
    {
        if (isOnGround || lastCollideGround == null || ReferenceEquals(lastCollideGround, _lastCollideGround))
        {
            _isOnGround = isOnGround;
            _lastCollideGround = lastCollideGround;
        }
    }
}
