using System.Security.Cryptography;

namespace Quenk.Client;

/// <summary>
/// The identifier this device presents at authorisation: the platform's own identifier, or when that is
/// missing or one of the known placeholder values, a generated 32-character id kept in the preferences.
/// </summary>
public static class DeviceId
{
    /// <summary>Preference key of the generated id.</summary>
    public const string StorageKey = "_uniq_device_id_";

    /// <summary>The characters a generated id is drawn from.</summary>
    public const string Alphabet = "QWERTYUIOPASDFGHJKLZXCVBNMqwertyuiopasdfghjklzxcvbnm0123456789";

    /// <summary>Length of a generated id.</summary>
    public const int GENERATED_LENGTH = 32;

    // Identifiers that platforms report when they have none of their own; many devices share them.
    private static readonly HashSet<string> _placeholderIds = new(StringComparer.Ordinal)
    {
        "00000000000000000000000000000000",
        "cd9e459ea708a948d5c2f5a6ca8838cf",
        "21371d265b5711b289344b479f583909",
        "a739e25e1b02fac2c9d8f5d10fbc8856",
        "5284047f4ffb4e04824a2fd1d1f0cd62",
    };

    private static readonly object _sync = new();
    private static string? _value;
    private static IDeviceIdentifierSource _source = new DesktopDeviceIdentifierSource();

    /// <summary>Where the platform's identifier comes from; the desktop source unless a platform sets its own.</summary>
    public static IDeviceIdentifierSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>This device's identifier, worked out once.</summary>
    public static string Value
    {
        get
        {
            lock (_sync)
            {
                return _value ??= Resolve(_source.DeviceUniqueIdentifier, Preferences.Storage);
            }
        }
    }

    /// <summary>False for an empty identifier or a known placeholder.</summary>
    public static bool IsValid(string? platformId) => !string.IsNullOrEmpty(platformId) && !_placeholderIds.Contains(platformId);

    /// <summary>The identifier for <paramref name="platformId"/>, falling back to the id kept in <paramref name="storage"/>.</summary>
    public static string Resolve(string? platformId, PreferenceStorage storage)
    {
        if (IsValid(platformId))
        {
            return platformId!;
        }

        // An empty stored text is no identity: it would make every such device the same player.
        string stored = storage.GetString(StorageKey);
        if (stored.Length > 0)
        {
            return stored;
        }

        string generated = Generate();
        storage.SetString(StorageKey, generated);
        storage.Save();
        return generated;
    }

    private static string Generate()
    {
        Span<char> id = stackalloc char[GENERATED_LENGTH];
        for (int i = 0; i < id.Length; i++)
        {
            id[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        }

        return new string(id);
    }
}
