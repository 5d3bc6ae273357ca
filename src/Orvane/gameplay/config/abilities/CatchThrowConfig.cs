namespace Orvane.Gameplay.Config;

/// <summary>Catching, carrying and throwing the ball. Config "ability_сatch_throw".</summary>
public sealed class CatchThrowConfig : ReloadingAbilityConfig
{
    private float _allowedDistance;
    private float _allowedDistanceSquared;
    private int _reloadingTimeAfterCatch;
    private int _debuffCount;
    private int _debuffTimeInterval;
    private float _debuffSpeedKf;
    private float _debuffMassKf;
    private float _characterScaleWithBall;

    /// <summary>Catch reach; the square is what the catch test compares.</summary>
    public float AllowedDistance => _allowedDistance;

    /// <summary>The square of AllowedDistance, kept when the key is read.</summary>
    public float AllowedDistanceSquared => _allowedDistanceSquared;

    /// <summary>Cool-down started at the catch, before the throw is possible, ms.</summary>
    public int ReloadingTimeAfterCatch => _reloadingTimeAfterCatch;

    /// <summary>Number of carry debuff steps.</summary>
    public int DebuffCount => _debuffCount;

    /// <summary>Interval between debuff steps, ms.</summary>
    public int DebuffTimeInterval => _debuffTimeInterval;

    /// <summary>Carrier speed factor the debuff steps reach.</summary>
    public float DebuffSpeedKf => _debuffSpeedKf;

    /// <summary>Carrier mass factor the debuff steps reach.</summary>
    public float DebuffMassKf => _debuffMassKf;

    /// <summary>Carrier scale while holding the ball.</summary>
    public float CharacterScaleWithBall => _characterScaleWithBall;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "allowed_distance":
                _allowedDistance = ParseFloat(value);
                _allowedDistanceSquared = _allowedDistance * _allowedDistance;
                return true;
            case "reloading_time_after_catch":
                _reloadingTimeAfterCatch = ParseInt(value);
                return true;
            case "debuff_count":
                _debuffCount = ParseInt(value);
                return true;
            case "debuff_time_interval":
                _debuffTimeInterval = ParseInt(value);
                return true;
            case "move_force_kf":
                _debuffSpeedKf = ParseFloat(value);
                return true;
            case "debuff_mass_kf":
                _debuffMassKf = ParseFloat(value);
                return true;
            case "character_scale_with_ball":
                _characterScaleWithBall = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
