using System.Collections.Concurrent;
using System.Globalization;

namespace Orvane.Gameplay.DynamicObjectSpawner;

/// <summary>
/// The texts of the small numbers spawn arguments carry (states, object ids, grade levels), made once: a world's sync
/// announces every map object again to each joining peer, with its state and id as texts.
/// </summary>
public static class SpawnArgTexts
{
    private const int KEPT = 1024;

    // Fractional values come from configs (a character's top speed), so there are few; past this many, a text is made
    // for its caller alone.
    private const int MAX_FRACTIONAL_KEPT = 256;

    private static readonly string[] _texts = MakeTexts();
    private static readonly ConcurrentDictionary<uint, string> _fractional = new();

    /// <summary>The invariant text of <paramref name="value"/>; the one kept for 0 to 1023.</summary>
    public static string Of(int value) => (uint)value < KEPT ? _texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The invariant text of <paramref name="value"/>, made once per exact value (every join announces its character's top speed).</summary>
    public static string OfFractional(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        if (_fractional.TryGetValue(bits, out string? text))
        {
            return text;
        }

        text = value.ToString(CultureInfo.InvariantCulture);
        return _fractional.Count < MAX_FRACTIONAL_KEPT ? _fractional.GetOrAdd(bits, text) : text;
    }

    private static string[] MakeTexts()
    {
        var texts = new string[KEPT];
        for (int i = 0; i < KEPT; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
