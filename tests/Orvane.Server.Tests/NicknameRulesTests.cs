/*
 * Pins down NicknameRules.Normalize, which returns the trimmed nickname or, for input it refuses,
 * null.
 */
using Orvane.Server.Context;

namespace Orvane.Server.Tests;

public sealed class NicknameRulesTests
{
    /// <summary>
    /// Position decides for blanks: the tab ending "  Player42\t" is trimmed away, while one inside
    /// a name makes the result null.
    /// </summary>
    [Theory]
    [InlineData("Player42", "Player42")]
    [InlineData("  Player42\t", "Player42")]
    [InlineData("a_b-c.d!", "a_b-c.d!")]
    [InlineData("x", "x")]
    [InlineData("two words", null)]
    [InlineData("o'neil", null)]
    [InlineData("me@home", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("caf\u00e9", null)]
    [InlineData("bell\u0007", null)]
    [InlineData("tab\tinside", null)]
    [InlineData("del\u007f", null)]
    public void A_nickname_is_trimmed_and_kept_to_printable_ascii_without_blank_apostrophe_or_at(string? given, string? expected)
    {
        Assert.Equal(expected, NicknameRules.Normalize(given));
    }

    /// <summary>
    /// The two lengths sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(254, true)]
    [InlineData(255, false)]
    public void A_nickname_holds_at_most_254_characters(int length, bool passes)
    {
        Assert.Equal(passes, NicknameRules.Normalize(new string('a', length)) != null);
    }
}
