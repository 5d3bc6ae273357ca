namespace Orvane.Client;

/// <summary>Short forms of large numbers for reward, bet-cost and prize texts.</summary>
public static class NumberFormatExtension
{
    /// <summary>Letters by thousands power: K, M, B, T, q, Q.</summary>
    public enum Abbreviations : byte
    {
        K = 0,
        M = 1,
        B = 2,
        T = 3,
        q = 4,
        Q = 5,
    }

    /// <summary>"1500" → "1.5K": at most three leading digits, one cut (not rounded) decimal unless it is 0, and a letter.</summary>
    public static string ToLetterAbbreviations(this string largeNumber)
    {
        ArgumentNullException.ThrowIfNull(largeNumber);
        int length = largeNumber.Length;
        if (length <= 3)
        {
            return largeNumber;
        }

        for (int i = 0; i <= 5; i++)
        {
            int offset = 3 * (i + 1);
            if (offset < length && offset + 3 >= length)
            {
                int index = length - offset;
                string head = largeNumber.Substring(0, index);
                char next = largeNumber[index];
                return next == '0' ? head + (Abbreviations)i : head + "." + next + (Abbreviations)i;
            }
        }

        return largeNumber;
    }

    /// <summary>The decimal text of <paramref name="largeNumber"/>, shortened.</summary>
    public static string ToLetterAbbreviations(this long largeNumber) =>
        largeNumber.ToString(System.Globalization.CultureInfo.InvariantCulture).ToLetterAbbreviations();
}
