namespace Orvane.Gameplay.Config;

/// <summary>Being stunned: the base ability every character has. Config "ability_stun".</summary>
public sealed class StunConfig : BaseConfig
{
    private int _basicStunTime;
    private int _microStunTime;

    /// <summary>Default stun length, also the stun of the fallout blast, ms.</summary>
    public int BasicStunTime => _basicStunTime;

    /// <summary>Accepted; nothing reads it.</summary>
    public int MicroStunTime => _microStunTime;

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "basic_stun_time":
                _basicStunTime = ParseInt(value);
                return true;
            case "micro_stun_time":
                _microStunTime = ParseInt(value);
                return true;
            default:
                return false;
        }
    }
}
