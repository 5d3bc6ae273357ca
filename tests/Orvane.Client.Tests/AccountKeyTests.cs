/*
 * Writes an account key under a temporary client root, then checks that it reads back, stays out
 * of the preferences file and the log, and is gone after a delete. The client root is
 * process-wide, so it is redirected before anything is opened and reset in the finally block.
 */
using Orvane.Client.Tests.Support;
using Quenk.Client;

namespace Orvane.Client.Tests;

public sealed class AccountKeyTests
{
    [Fact]
    public void The_account_key_lives_in_a_user_only_file_apart_from_the_preferences_and_is_never_logged()
    {
        using LogCapture log = LogCapture.Begin();
        using var folder = new TempFolder();
        ClientPaths.UseRoot(folder.Path);
        try
        {
            PreferenceStorage prefs = Preferences.Open(Path.Combine(ClientPaths.ConfigFolder, Preferences.FILE_NAME));
            string key = string.Concat(Enumerable.Repeat("0123456789ABCDEF", 4));
            Assert.False(AccountKeyStore.HasValidKey());

            Assert.True(AccountKeyStore.Write(key));
            // Saving puts the preferences on disk, so the text search below reads what a player's
            // file would hold.
            prefs.Save();

            Assert.Equal(key, AccountKeyStore.Read());
            Assert.True(AccountKeyStore.HasValidKey());
            if (!OperatingSystem.IsWindows())
            {
                // Exact equality: one extra group or other permission bit fails the test.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountKeyStore.FilePath));
            }

            Assert.False(prefs.HasKey(PreferenceKeys.PLAYER_ACCT_PSSWD_CRYPTED_KEY));
            Assert.DoesNotContain(key, File.ReadAllText(prefs.Path));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(key, StringComparison.Ordinal));

            AccountKeyStore.Delete();
            Assert.Equal(string.Empty, AccountKeyStore.Read());
        }
        finally
        {
            ClientPaths.UseRoot(null);
        }
    }
}
