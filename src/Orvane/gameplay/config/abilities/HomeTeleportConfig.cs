namespace Orvane.Gameplay.Config;

/// <summary>Teleporting home to the team's spawn. Config "ability_home_teleport".</summary>
public sealed class HomeTeleportConfig : ReloadingAbilityConfig
{
    private int _prepearingTime;

    /// <summary>Time before the teleport, ms.</summary>
    public int PrepearingTime => _prepearingTime;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "prepearing_time":
                _prepearingTime = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
