using System.Globalization;

namespace Orvane.Gameplay.DynamicObjectSpawner;

/// <summary>
/// The texts of the small numbers spawn arguments carry (states, object ids, grade levels), made once: a world's sync
/// announces every map object again to each joining peer, with its state and id as texts.
/// </summary>
public static class SpawnArgTexts
{
    private const int KEPT = 1024;

    private static readonly string[] _texts = MakeTexts();

    /// <summary>The invariant text of <paramref name="value"/>; the one kept for 0 to 1023.</summary>
    public static string Of(int value) => (uint)value < KEPT ? _texts[value] : value.ToString(CultureInfo.InvariantCulture);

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
