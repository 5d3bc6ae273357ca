/*
 * Maps five keys to typed properties, four of them through the parse helpers of BaseConfig, and
 * notes the keys it is handed so that a test can see what reached SetParam and in which order.
 */
using Orvane.Gameplay.Config;

namespace Orvane.Tests.Config;

/// <summary>A config with one key of each kind, to watch the shared parse rules at work.</summary>
internal sealed class ProbeConfig : BaseConfig
{
    public int Count { get; private set; }

    public float Ratio { get; private set; }

    public byte Level { get; private set; }

    public bool Enabled { get; private set; }

    public string Label { get; private set; } = string.Empty;

    public List<string> SeenKeys { get; } = new();

    protected override bool SetParam(string key, string value)
    {
        // Noted before the switch, so unknown keys and keys whose value then fails to parse are
        // listed too.
        SeenKeys.Add(key);
        switch (key)
        {
            case "count":
                Count = ParseInt(value);
                return true;
            case "ratio":
                Ratio = ParseFloat(value);
                return true;
            case "level":
                Level = ParseByte(value);
                return true;
            case "enabled":
                Enabled = ParseFlag(value);
                return true;
            case "label":
                // Text is stored as it comes, with no parse that could fail.
                Label = value;
                return true;
            // False tells the caller that the key is unknown.
            default:
                return false;
        }
    }
}
