using System.Numerics;

namespace Orvane.Gameplay.Config;

/// <summary>A punch at the ball or an enemy. Config "ability_punch".</summary>
public sealed class PunchConfig : BaseConfig
{
    private int _stunTime;
    private int _reloadingTimeBall;
    private int _reloadingTimeCharacter;
    private Vector2 _force;
    private float _distance;
    private float _characterForceMultiplier;

    /// <summary>Stun of a punched enemy, ms.</summary>
    public int StunTime => _stunTime;

    /// <summary>Cool-down after hitting the ball, also the first reload time, ms.</summary>
    public int ReloadingTimeBall => _reloadingTimeBall;

    /// <summary>Cool-down after hitting a character, ms.</summary>
    public int ReloadingTimeCharacter => _reloadingTimeCharacter;

    /// <summary>Punch force; x signed by facing.</summary>
    public Vector2 Force => _force;

    /// <summary>Punch reach.</summary>
    public float Distance => _distance;

    /// <summary>Extra factor on the force when the target is a character.</summary>
    public float CharacterForceMultiplier => _characterForceMultiplier;

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "stun_time":
                _stunTime = ParseInt(value);
                return true;
            case "reloading_time_ball":
                _reloadingTimeBall = ParseInt(value);
                return true;
            case "reloading_time_character":
                _reloadingTimeCharacter = ParseInt(value);
                return true;
            case "force_x":
                _force.X = ParseInt(value);
                return true;
            case "force_y":
                _force.Y = ParseInt(value);
                return true;
            case "distance":
                _distance = ParseFloat(value);
                return true;
            case "character_force_multiplier":
                _characterForceMultiplier = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
