/*
 * Checks the account key helpers: how a key is made, how its stored form is derived, and how a
 * presented key is compared with it. The stored form is a SHA-256 hash, so a match needs the key
 * itself.
 */
using Orvane.General.DB;

namespace Orvane.Tests.Meta;

public class AccountKeyTests
{
    private const string KEY = "0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF";

    [Fact]
    public void New_keys_are_64_upper_case_hex_digits_and_never_repeat()
    {
        var keys = new HashSet<string>();
        for (int i = 0; i < 1000; i++)
        {
            string key = PlayerParamExtension.NewAccountKey();
            Assert.Matches("^[0-9A-F]{64}$", key);
            Assert.True(PlayerParamExtension.IsWellFormedAccountKey(key));
            // Add returns false for a key already in the set, so this both records the key and
            // checks for a repeat.
            Assert.True(keys.Add(key));
        }
    }

    [Fact]
    public void The_stored_form_is_the_sha256_in_upper_case_hex_and_fits_the_key_column()
    {
        string hash = PlayerParamExtension.HashAccountKey(KEY);

        Assert.Equal("0EA37C243F60974B0D54C6B2D76CECE3F4C742492CCE48EAF81F357931D6D69E", hash);
        Assert.Equal(PlayerParamExtension.ACCOUNT_KEY_LENGTH, hash.Length);
    }

    /// <summary>
    /// The refused cases are a changed first digit, lower case, too few digits, nothing at all, and
    /// a last character that is not hex.
    /// </summary>
    [Theory]
    [InlineData(KEY, true)]
    [InlineData("1123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", false)]
    [InlineData("0123456789ABCDEF", false)]
    [InlineData("", false)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEG", false)]
    public void Only_the_key_itself_matches_its_stored_hash(string presented, bool matches)
    {
        string stored = PlayerParamExtension.HashAccountKey(KEY);

        Assert.Equal(matches, PlayerParamExtension.AccountKeyMatches(presented, stored));
    }

    [Fact]
    public void The_stored_hash_presented_as_a_key_does_not_log_in_and_no_stored_key_matches_nothing()
    {
        string stored = PlayerParamExtension.HashAccountKey(KEY);

        // The hash also has 64 characters like a key, but hashing it again gives another value. A
        // missing stored hash yields false, not an exception.
        Assert.False(PlayerParamExtension.AccountKeyMatches(stored, stored));
        Assert.False(PlayerParamExtension.AccountKeyMatches(KEY, null));
    }
}
