namespace Orvane.Gameplay.Config;

/// <summary>The keys shared by the two hiding abilities.</summary>
public abstract class HidingAbilityConfig : ReloadingAbilityConfig
{
    private int _hideTime;

    /// <summary>Effect time, ms.</summary>
    public int HideTime => _hideTime;

    protected override bool SetOwnParam(string key, string value)
    {
        if (key == "hide_time")
        {
            _hideTime = ParseInt(value);
            return true;
        }

        return false;
    }
}
