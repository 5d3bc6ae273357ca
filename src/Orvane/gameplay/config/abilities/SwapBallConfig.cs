namespace Orvane.Gameplay.Config;

/// <summary>Swapping places with the ball. Config "ability_swap_ball".</summary>
public sealed class SwapBallConfig : BaseConfig
{
    private int _reloadTime;
    private float _distance;

    /// <summary>Cool-down, ms (the key is reload_time).</summary>
    public int ReloadTime => _reloadTime;

    /// <summary>Greatest owner-to-ball distance.</summary>
    public float Distance => _distance;

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "reload_time":
                _reloadTime = ParseInt(value);
                return true;
            case "distance":
                _distance = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
