namespace Quenk.Client;

/// <summary>
/// The desktop's device identifier: a random id made on first use and kept in the preferences, so it
/// names this installation for the user without exposing anything of the machine.
/// </summary>
public sealed class DesktopDeviceIdentifierSource : IDeviceIdentifierSource
{
    /// <summary>Preference key of the desktop identifier.</summary>
    public const string STORAGE_KEY = "_desktop_device_id_";

    private readonly Func<PreferenceStorage> _storage;

    public DesktopDeviceIdentifierSource(Func<PreferenceStorage>? storage = null)
    {
        _storage = storage ?? (() => Preferences.Storage);
    }

    public string DeviceUniqueIdentifier
    {
        get
        {
            PreferenceStorage storage = _storage();
            string stored = storage.GetString(STORAGE_KEY);
            if (stored.Length > 0)
            {
                return stored;
            }

            string made = Guid.NewGuid().ToString("N");
            storage.SetString(STORAGE_KEY, made);
            storage.Save();
            return made;
        }
    }
}
