/*
 * Stores how long passing through the ball lasts and how near the ball must be, filled key by key
 * through SetOwnParam once the base class has ruled out "reloading_time".
 */
namespace Orvane.Gameplay.Config;

/// <summary>Passing through the ball. Config "ability_move_through_ball".</summary>
public sealed class MoveThroughBallConfig : ReloadingAbilityConfig
{
    private int _chargedTime;
    private float _activationDistance;

    /// <summary>Active time, ms.</summary>
    public int ChargedTime => _chargedTime;

    /// <summary>Greatest owner-to-ball distance for activation.</summary>
    public float ActivationDistance => _activationDistance;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "charged_time":
                _chargedTime = ParseInt(value);
                return true;
            case "activation_distance":
                // Kept unsquared, so code comparing it with a squared distance must square it
                // first.
                _activationDistance = ParseFloat(value);
                return true;
            default:
                return false;
        }
    }
}
