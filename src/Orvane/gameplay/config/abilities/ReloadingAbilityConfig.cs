namespace Orvane.Gameplay.Config;

/// <summary>An ability config with the common "reloading_time" key: the cool-down after use, ms.</summary>
public abstract class ReloadingAbilityConfig : BaseConfig
{
    private int _reloadingTime;

    /// <summary>Cool-down after use, ms.</summary>
    public int ReloadingTime => _reloadingTime;

    protected sealed override bool SetParam(string key, string value)
    {
        if (key == "reloading_time")
        {
            _reloadingTime = ParseInt(value);
            return true;
        }

        return SetOwnParam(key, value);
    }

    /// <summary>Parses and stores one of the class's own keys; false when it has no such key.</summary>
    protected abstract bool SetOwnParam(string key, string value);
}
