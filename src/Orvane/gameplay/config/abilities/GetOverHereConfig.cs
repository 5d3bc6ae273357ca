namespace Orvane.Gameplay.Config;

/// <summary>Pulling an enemy to the owner. Config "ability_getoverhere".</summary>
public sealed class GetOverHereConfig : ReloadingAbilityConfig
{
    private int _grabTime;
    private int _length;
    private int _squaredLength;
    private float _heightStep;
    private int _grabForce;
    private float _cancelDistanceInPercent;

    /// <summary>Active time, ms.</summary>
    public int GrabTime => _grabTime;

    /// <summary>Reach; the integer square divides the pull force.</summary>
    public int Length => _length;

    /// <summary>The square of Length, kept when the key is read.</summary>
    public int SquaredLength => _squaredLength;

    /// <summary>Accepted; nothing reads it.</summary>
    public float HeightStep => _heightStep;

    /// <summary>Pull force factor toward the owner.</summary>
    public int GrabForce => _grabForce;

    /// <summary>The pull stops once the squared distance falls to this fraction of the first one.</summary>
    public float CancelDistanceInPercent => _cancelDistanceInPercent;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "grab_time":
                _grabTime = ParseInt(value);
                return true;
            case "length":
                _length = ParseInt(value);
                _squaredLength = _length * _length;
                return true;
            case "height_step":
                _heightStep = ParseFloat(value);
                return true;
            case "grab_force":
                _grabForce = ParseInt(value);
                return true;
            case "cancel_distance_in_percent":
                _cancelDistanceInPercent = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
