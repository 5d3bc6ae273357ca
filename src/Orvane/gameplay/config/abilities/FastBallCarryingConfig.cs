using System.Numerics;

namespace Orvane.Gameplay.Config;

/// <summary>A shove of the ball with a blast around the owner. Config "ability_fastball_carrying".</summary>
public sealed class FastBallCarryingConfig : ReloadingAbilityConfig
{
    private int _carryingTime;
    private float _allowedDistance;
    private float _allowedDistanceSquared;
    private float _blastRadius;
    private float _blastRadiusSquared;
    private int _stuntime;
    private float _blastForceMultiplier;
    private Vector2 _carryingForce;

    /// <summary>Active time, ms.</summary>
    public int CarryingTime => _carryingTime;

    /// <summary>Greatest owner-to-ball distance; the square is the activation test.</summary>
    public float AllowedDistance => _allowedDistance;

    /// <summary>The square of AllowedDistance, kept when the key is read.</summary>
    public float AllowedDistanceSquared => _allowedDistanceSquared;

    /// <summary>Half-size of the blast area around the owner.</summary>
    public float BlastRadius => _blastRadius;

    /// <summary>The square of BlastRadius, kept when the key is read.</summary>
    public float BlastRadiusSquared => _blastRadiusSquared;

    /// <summary>Stun of enemies caught in the blast, ms.</summary>
    public int Stuntime => _stuntime;

    /// <summary>Multiplier of the blast push.</summary>
    public float BlastForceMultiplier => _blastForceMultiplier;

    /// <summary>Force given to the ball at activation; x toward the owner's side.</summary>
    public Vector2 CarryingForce => _carryingForce;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "carrying_time":
                _carryingTime = ParseInt(value);
                return true;
            case "allowed_distance":
                _allowedDistance = ParseFloat(value);
                _allowedDistanceSquared = _allowedDistance * _allowedDistance;
                return true;
            case "blast_field_radius":
                _blastRadius = ParseFloat(value);
                _blastRadiusSquared = _blastRadius * _blastRadius;
                return true;
            case "stun_time":
                _stuntime = ParseInt(value);
                return true;
            case "blast_force_multiplier":
                _blastForceMultiplier = ParseFloat(value);
                return true;
            case "force_x":
                _carryingForce.X = ParseFloat(value);
                return true;
            case "force_y":
                _carryingForce.Y = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
