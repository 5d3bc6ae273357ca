namespace Orvane.Gameplay.Config;

/// <summary>Closing the own goal to the ball. Config "ability_hold_the_goal".</summary>
public sealed class HoldTheGoalConfig : ReloadingAbilityConfig
{
    private int _holdTime;

    /// <summary>Effect time, ms.</summary>
    public int HoldTime => _holdTime;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "hold_time":
                _holdTime = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
