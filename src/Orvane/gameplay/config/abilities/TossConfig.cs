namespace Orvane.Gameplay.Config;

/// <summary>Tossing the ball up and holding it there. Config "ability_toss".</summary>
public sealed class TossConfig : ReloadingAbilityConfig
{
    private int _fixBallTimeDelay;
    private int _activeTime;
    private int _force;
    private float _distance;

    /// <summary>Delay after activation before the tossed ball is held still, ms.</summary>
    public int FixBallTimeDelay => _fixBallTimeDelay;

    /// <summary>Active time, ms.</summary>
    public int ActiveTime => _activeTime;

    /// <summary>Upward force given to the ball.</summary>
    public int Force => _force;

    /// <summary>Greatest owner-to-ball distance.</summary>
    public float Distance => _distance;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "fix_ball_timedelay":
                _fixBallTimeDelay = ParseInt(value);
                return true;
            case "active_time":
                _activeTime = ParseInt(value);
                return true;
            case "force":
                _force = ParseInt(value);
                return true;
            case "distance":
                _distance = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
