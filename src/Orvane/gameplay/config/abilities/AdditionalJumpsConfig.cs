/*
 * Holds the extra-jump count, which stays 0 until SetParam meets the key jump_count.
 */
namespace Orvane.Gameplay.Config;

/// <summary>Extra jumps before landing (passive). Config "ability_additional_jumps".</summary>
public sealed class AdditionalJumpsConfig : BaseConfig
{
    private int _jumpCount;

    /// <summary>Extra jumps granted.</summary>
    public int JumpCount => _jumpCount;

    protected override bool SetParam(string key, string value)
    {
        switch (key)
        {
            case "jump_count":
                _jumpCount = ParseInt(value);
                return true;
            // Keys match exactly, so "Jump_Count" also ends here and leaves the count unchanged.
            default:
                return false;
        }
    }
}
