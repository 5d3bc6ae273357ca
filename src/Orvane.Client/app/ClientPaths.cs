namespace Orvane.Client;

/// <summary>
/// The client's folders for this user: configuration (preferences, the account key, a local remote-config
/// answer) and data (analytics events). Tests point both at a folder of their own.
/// </summary>
public static class ClientPaths
{
    public const string APPLICATION_FOLDER = "Orvane";

    private static string? _root;

    /// <summary>The user's configuration folder of the client ($XDG_CONFIG_HOME/Orvane, else ~/.config/Orvane).</summary>
    public static string ConfigFolder => _root != null
        ? Path.Combine(_root, "config")
        : Path.Combine(UserFolder(Environment.SpecialFolder.ApplicationData), APPLICATION_FOLDER);

    /// <summary>The user's data folder of the client ($XDG_DATA_HOME/Orvane, else ~/.local/share/Orvane).</summary>
    public static string DataFolder => _root != null
        ? Path.Combine(_root, "data")
        : Path.Combine(UserFolder(Environment.SpecialFolder.LocalApplicationData), APPLICATION_FOLDER);

    /// <summary>
    /// The user's folder of that kind whether it exists yet or not: the platform's plain lookup answers an empty
    /// path for a folder not made yet, which put the client's files below whatever folder it was started from.
    /// </summary>
    public static string UserFolder(Environment.SpecialFolder folder) =>
        Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>Makes both folders when missing.</summary>
    public static void EnsureFolders()
    {
        Directory.CreateDirectory(ConfigFolder);
        Directory.CreateDirectory(DataFolder);
    }

    /// <summary>Keeps both folders below <paramref name="root"/> from now on (null: the user's own).</summary>
    public static void UseRoot(string? root) => _root = root;
}
