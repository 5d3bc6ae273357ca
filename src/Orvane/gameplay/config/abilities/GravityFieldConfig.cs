namespace Orvane.Gameplay.Config;

/// <summary>The keys shared by the two gravity-field abilities.</summary>
public abstract class GravityFieldConfig : ReloadingAbilityConfig
{
    private int _gravTime;
    private float _radius;
    private float _radiusSquared;
    private float _mass;

    /// <summary>Lifetime of each field made, ms.</summary>
    public int GravTime => _gravTime;

    /// <summary>Field radius.</summary>
    public float Radius => _radius;

    /// <summary>The square of Radius, kept when the key is read.</summary>
    public float RadiusSquared => _radiusSquared;

    /// <summary>Field centre mass: its strength.</summary>
    public float Mass => _mass;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "grav_time":
                _gravTime = ParseInt(value);
                return true;
            case "radius":
                _radius = ParseFloat(value);
                _radiusSquared = _radius * _radius;
                return true;
            case "mass":
                _mass = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
