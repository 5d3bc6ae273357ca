namespace Orvane.Client;

/// <summary>
/// The client's folders for this user: configuration (preferences, the account key, a local remote-config
/// answer) and data (analytics events). Tests point both at a folder of their own.
/// </summary>
public static class ClientPaths
{
    public const string APPLICATION_FOLDER = "Orvane";

    private static string? _root;

    /// <summary>The user's configuration folder of the client.</summary>
    public static string ConfigFolder => _root != null
        ? Path.Combine(_root, "config")
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), APPLICATION_FOLDER);

    /// <summary>The user's data folder of the client.</summary>
    public static string DataFolder => _root != null
        ? Path.Combine(_root, "data")
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), APPLICATION_FOLDER);

    /// <summary>Keeps both folders below <paramref name="root"/> from now on (null: the user's own).</summary>
    public static void UseRoot(string? root) => _root = root;
}
