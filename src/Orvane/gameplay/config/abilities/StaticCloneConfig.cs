namespace Orvane.Gameplay.Config;

/// <summary>A still copy of the owner. Config "ability_static_clone".</summary>
public sealed class StaticCloneConfig : ReloadingAbilityConfig
{
    private int _liveTime;

    /// <summary>Lifetime of each clone, ms.</summary>
    public int LiveTime => _liveTime;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "live_time":
                _liveTime = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
