namespace Orvane.Gameplay.Config;

/// <summary>A smash down with a blast on landing. Config "ability_fallout".</summary>
public sealed class FalloutConfig : ReloadingAbilityConfig
{
    private int _fallForce;
    private int _timeToApplyFallForce;
    private int _forceMultiplier;
    private float _forceIntendY;
    private float _fieldMass;
    private float _fieldRadius;

    /// <summary>Downward smash force on the owner.</summary>
    public int FallForce => _fallForce;

    /// <summary>Delay from activation to the smash, ms.</summary>
    public int TimeToApplyFallForce => _timeToApplyFallForce;

    /// <summary>Multiplier of the landing blast push.</summary>
    public int ForceMultiplier => _forceMultiplier;

    /// <summary>How far below the owner the blast centre lies.</summary>
    public float ForceIntendY => _forceIntendY;

    /// <summary>Mass term of the blast force constant.</summary>
    public float FieldMass => _fieldMass;

    /// <summary>Half-size of the square blast area.</summary>
    public float FieldRadius => _fieldRadius;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "fall_force":
                _fallForce = ParseInt(value);
                return true;
            case "time_to_apply_fall_force":
                _timeToApplyFallForce = ParseInt(value);
                return true;
            case "force_multiplier":
                _forceMultiplier = ParseInt(value);
                return true;
            case "force_indend_y":
                _forceIntendY = ParseFloat(value);
                return true;
            case "field_mass":
                _fieldMass = ParseFloat(value);
                return true;
            case "field_radius":
                _fieldRadius = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
