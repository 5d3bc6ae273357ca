/*
 * Stores the dash's active time and its separate air and ground forces, filled one key at a time.
 * The base class takes "reloading_time" first and hands the other keys to SetOwnParam.
 */
namespace Orvane.Gameplay.Config;

/// <summary>A horizontal dash. Config "ability_dash".</summary>
public sealed class DashConfig : ReloadingAbilityConfig
{
    private int _chargedTime;
    private int _forceOnAir;
    private int _forceOnGround;

    /// <summary>Active time, ms.</summary>
    public int ChargedTime => _chargedTime;

    /// <summary>Dash force when airborne.</summary>
    public int ForceOnAir => _forceOnAir;

    /// <summary>Dash force on the ground.</summary>
    public int ForceOnGround => _forceOnGround;

    /// <summary>
    /// A case for "reloading_time" added here would never run, because the sealed SetParam consumes
    /// that key first.
    /// </summary>
    protected override bool SetOwnParam(string key, string value)
    {
        switch (key)
        {
            case "charged_time":
                _chargedTime = ParseInt(value);
                return true;
            case "force_on_air":
                _forceOnAir = ParseInt(value);
                return true;
            case "force_on_ground":
                _forceOnGround = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
