namespace Orvane.Gameplay.Config;

/// <summary>A leap forward. Config "ability_jump_forward".</summary>
public sealed class JumpForwardConfig : ReloadingAbilityConfig
{
    private int _chargedTime;
    private int _forwardForce;
    private int _upForce;

    /// <summary>Active time, ms; bots also wait it before dropping a caught ball.</summary>
    public int ChargedTime => _chargedTime;

    /// <summary>Horizontal force, signed by facing.</summary>
    public int ForwardForce => _forwardForce;

    /// <summary>Accepted; nothing reads it.</summary>
    public int UpForce => _upForce;

    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "charged_time":
                _chargedTime = ParseInt(value);
                return true;
            case "forward_force":
                _forwardForce = ParseInt(value);
                return true;
            case "up_force":
                _upForce = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
