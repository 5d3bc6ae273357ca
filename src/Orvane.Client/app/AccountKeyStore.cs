namespace Orvane.Client;

/// <summary>
/// The account key on disk: one file readable and writable by this user only (mode 0600) in the client's
/// configuration folder, apart from the shared preferences. The key is never logged; removing it is only
/// done when the player has agreed.
/// </summary>
public static class AccountKeyStore
{
    /// <summary>Length of a valid account key: 64 upper-case hexadecimal digits.</summary>
    public const int KEY_LENGTH = 64;

    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The key's file.</summary>
    public static string FilePath => Path.Combine(ClientPaths.ConfigFolder, PreferenceKeys.PLAYER_ACCT_PSSWD_CRYPTED_KEY);

    /// <summary>The stored key, or empty when there is none or it cannot be read.</summary>
    public static string Read()
    {
        try
        {
            return File.Exists(FilePath) ? File.ReadAllText(FilePath).Trim() : string.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read the account key file: " + ex.Message);
            return string.Empty;
        }
    }

    /// <summary>True when a key of exactly 64 characters is stored: the client then logs in, else it registers.</summary>
    public static bool HasValidKey() => Read().Length == KEY_LENGTH;

    /// <summary>Stores <paramref name="key"/>, replacing any earlier one; false (and logged, without the key) when it cannot.</summary>
    public static bool Write(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(ClientPaths.ConfigFolder);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                // Made user-only before a byte is written, so the key is never readable by others, even briefly.
                options.UnixCreateMode = USER_ONLY;
            }

            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(key);
            }

            File.Move(temp, FilePath, overwrite: true);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(FilePath, USER_ONLY);
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot store the account key: " + ex.Message);
            return false;
        }
    }

    /// <summary>Removes the stored key; callers ask the player first.</summary>
    public static void Delete()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot remove the account key file: " + ex.Message);
        }
    }
}
