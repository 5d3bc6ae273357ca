namespace Orvane.Gameplay.Config;

/// <summary>Freezing the closest enemy. Config "ability_freeze_closed_character".</summary>
public sealed class FreezeClosedCharacterConfig : ReloadingAbilityConfig
{
    private int _freezeTime;
    private float _freezeRadius;
    private float _freezeRadiusSquared;

    /// <summary>How long the enemy stays frozen, ms.</summary>
    public int FreezeTime => _freezeTime;

    /// <summary>Search radius for the closest enemy; the square is what the search compares.</summary>
    public float FreezeRadius => _freezeRadius;

    /// <summary>The square of FreezeRadius, kept when the key is read.</summary>
    public float FreezeRadiusSquared => _freezeRadiusSquared;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "freeze_time":
                _freezeTime = ParseInt(value);
                return true;
            case "freeze_radius":
                _freezeRadius = ParseFloat(value);
                _freezeRadiusSquared = _freezeRadius * _freezeRadius;
                return true;
            default:
                return false;
        }
    }
}
