namespace Orvane.Gameplay.Config;

/// <summary>A placed teleport end point to return to. Config "ability_portable_teleport_point".</summary>
public sealed class PortableTeleportPointConfig : ReloadingAbilityConfig
{
    private int _pointLifeTime;
    private int _delayToUseTeleport;
    private int _stunTime;

    /// <summary>Lifetime of a placed end point, ms.</summary>
    public int PointLifeTime => _pointLifeTime;

    /// <summary>Wait after placing the point before the teleport can be used, ms.</summary>
    public int DelayToUseTeleport => _delayToUseTeleport;

    /// <summary>Stun of an enemy that touches the end point, ms.</summary>
    public int StunTime => _stunTime;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "end_point_life_time":
                _pointLifeTime = ParseInt(value);
                return true;
            case "delay_to_use_teleport":
                _delayToUseTeleport = ParseInt(value);
                return true;
            case "stun_time":
                _stunTime = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
