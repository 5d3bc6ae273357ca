namespace Orvane.Gameplay.Config;

/// <summary>A dash at the closest enemy. Config "ability_dash_to_character".</summary>
public sealed class DashToCharacterConfig : ReloadingAbilityConfig
{
    private int _chargedTime;
    private int _force;
    private float _radius;
    private float _radiusSquared;

    /// <summary>Active time, ms.</summary>
    public int ChargedTime => _chargedTime;

    /// <summary>Force driving the owner toward the target.</summary>
    public int Force => _force;

    /// <summary>Search radius for the closest enemy.</summary>
    public float Radius => _radius;

    /// <summary>The square of Radius, kept when the key is read.</summary>
    public float RadiusSquared => _radiusSquared;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "charged_time":
                _chargedTime = ParseInt(value);
                return true;
            case "force":
                _force = ParseInt(value);
                return true;
            case "radius":
                _radius = ParseFloat(value);
                _radiusSquared = _radius * _radius;
                return true;
            default:
                return false;
        }
    }
}
