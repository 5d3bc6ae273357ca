namespace Orvane.General.DB;

/// <summary>
/// The settings of a database started by scripts/db-start, read from the file it writes:
/// <c>.run/&lt;instance&gt;/client.conf</c> in the checkout, lines of <c>key=value</c>
/// (host, port, socket, user, password, database). Tests and ./play find their database this way.
/// </summary>
public static class LocalDatabase
{
    public const string DEFAULT_INSTANCE = "mariadb";
    public const string CLIENT_FILE = "client.conf";

    /// <summary>The checkout folder holding <c>Orvane.slnx</c>, searched upwards from <paramref name="start"/>; null when none.</summary>
    public static string? FindCheckout(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orvane.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>The settings file of an instance in a checkout.</summary>
    public static string ClientFilePath(string checkout, string instance = DEFAULT_INSTANCE) =>
        Path.Combine(checkout, ".run", instance, CLIENT_FILE);

    /// <summary>Reads a settings file; null when it is missing or lacks a key.</summary>
    public static DatabaseSettings? TryRead(string clientFile)
    {
        if (!File.Exists(clientFile))
        {
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in File.ReadAllLines(clientFile))
        {
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            int eq = line.IndexOf('=');
            if (eq > 0)
            {
                values[line[..eq].Trim()] = line[(eq + 1)..];
            }
        }

        if (!values.TryGetValue("host", out string? host)
            || !values.TryGetValue("port", out string? portText) || !int.TryParse(portText, out int port)
            || !values.TryGetValue("user", out string? user)
            || !values.TryGetValue("password", out string? password)
            || !values.TryGetValue("database", out string? database))
        {
            return null;
        }

        return new DatabaseSettings { Host = host, Port = port, User = user, Password = password, Catalog = database };
    }
}
