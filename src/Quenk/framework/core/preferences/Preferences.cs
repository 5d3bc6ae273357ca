namespace Quenk.Client;

/// <summary>
/// The program's local preferences: one <see cref="PreferenceStorage"/> in the user's configuration folder,
/// opened on first use. The program names its folder (<see cref="ApplicationFolderName"/>) or opens a file
/// of its own before first use.
/// </summary>
public static class Preferences
{
    /// <summary>File name of the preferences inside the application's folder.</summary>
    public const string FILE_NAME = "preferences.json";

    private static readonly object _sync = new();
    private static PreferenceStorage? _storage;
    private static string _applicationFolderName = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Quenk";

    /// <summary>The folder below the user's configuration folder that holds the preferences.</summary>
    public static string ApplicationFolderName
    {
        get => _applicationFolderName;
        set => _applicationFolderName = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("empty folder name", nameof(value)) : value;
    }

    /// <summary>The preferences in use; opened from <see cref="DefaultPath"/> on first use.</summary>
    public static PreferenceStorage Storage
    {
        get
        {
            lock (_sync)
            {
                return _storage ??= new PreferenceStorage(DefaultPath());
            }
        }
    }

    /// <summary>The preferences file of this application in the user's configuration folder (made on first save when missing).</summary>
    public static string DefaultPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), ApplicationFolderName, FILE_NAME);

    /// <summary>Uses the preferences kept at <paramref name="path"/> from now on.</summary>
    public static PreferenceStorage Open(string path)
    {
        var storage = new PreferenceStorage(path);
        lock (_sync)
        {
            _storage = storage;
        }

        return storage;
    }
}
