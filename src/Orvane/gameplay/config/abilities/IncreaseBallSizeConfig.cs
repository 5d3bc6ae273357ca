namespace Orvane.Gameplay.Config;

/// <summary>Enlarging the ball. Config "ability_increase_ball_size".</summary>
public sealed class IncreaseBallSizeConfig : ReloadingAbilityConfig
{
    private int _chargedTime;
    private float _sizeScale;

    /// <summary>How long the ball stays enlarged, ms.</summary>
    public int ChargedTime => _chargedTime;

    /// <summary>Scale set on the ball.</summary>
    public float SizeScale => _sizeScale;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "charged_time":
                _chargedTime = ParseInt(value);
                return true;
            case "size_scale":
                _sizeScale = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
