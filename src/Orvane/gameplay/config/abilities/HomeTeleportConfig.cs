namespace Orvane.Gameplay.Config;

/// <summary>Teleporting home to the team's spawn. Config "ability_home_teleport".</summary>
public sealed class HomeTeleportConfig : ReloadingAbilityConfig
{
    private int _prepearingTime;
    private float _botRangeMultiplier;

    /// <summary>Time before the teleport, ms.</summary>
    public int PrepearingTime => _prepearingTime;

    /// <summary>
    /// The bots' home range as a multiple of the distance from the team spawn to its goal (key "bot_range_multiplier");
    /// 0 when not set, and the bots then use their built-in multiple.
    /// </summary>
    public float BotRangeMultiplier => _botRangeMultiplier;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "prepearing_time":
                _prepearingTime = ParseInt(value);
                return true;
            case "bot_range_multiplier":
                _botRangeMultiplier = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
