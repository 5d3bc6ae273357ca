namespace Orvane.Gameplay.Config;

/// <summary>Holding the ball still. Config "ability_freeze_ball".</summary>
public sealed class FreezeBallConfig : ReloadingAbilityConfig
{
    private int _freezeTime;

    /// <summary>How long the ball stays frozen, ms.</summary>
    public int FreezeTime => _freezeTime;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "freeze_time":
                _freezeTime = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
