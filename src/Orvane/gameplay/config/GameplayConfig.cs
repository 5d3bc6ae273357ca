using System.Collections.ObjectModel;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Gameplay;

/// <summary>
/// The process-wide registry of gameplay configs by name. Filled once at start-up before any room runs,
/// then only read; the test-mode sets are the one part that changes later, and they are swapped whole.
/// </summary>
public static partial class GameplayConfig
{
    private const string NAME_FORMAT = "{0}_{1}";

    private static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>> _noCustomSets =
        new ReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>>(new Dictionary<string, IReadOnlyDictionary<string, IConfig>>());

    private static readonly object _customSync = new();
    private static readonly List<string> _characterConfigsKeys = new();
    private static readonly List<string> _characterGradeConfigsKeys = new();
    private static int _maxGradeLevel;

    // Every room request, joining player and bot asks for these names; ids and levels are bytes on the wire, so the
    // name of each is formatted once. Two threads may both format one: the same text, either is kept.
    private static readonly string?[] _characterNames = new string?[256];
    private static readonly string?[] _gradeNames = new string?[256];

    // Room fibers read this without a lock while a room removal may reset it: readers only ever see
    // a complete, never-changed snapshot, and writers publish a new one under _customSync.
    private static volatile IReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>> _customStorage = _noCustomSets;

    /// <summary>Bytes over 0..1.</summary>
    public static readonly ByteFloatConverter ZeroToOneByteConverter = new(0f, 1f, "ZeroToOneByteConverter");

    /// <summary>Bytes over -1..1.</summary>
    public static readonly ByteFloatConverter MinesOneToOneByteConverter = new(-1f, 1f, "MinesOneToOneByteConverter");

    /// <summary>The one loader, reading the content folder beside the program.</summary>
    public static readonly GameplayConfigLoader ConfigLoader = new();

    /// <summary>The main registry: config name to config.</summary>
    public static readonly Dictionary<string, IConfig> PrimaryStorage = new();

    /// <summary>Names of the character configs that loaded, in load order (one per character).</summary>
    public static List<string> CharacterConfigsKeys => _characterConfigsKeys;

    /// <summary>Names of the grade configs that loaded, in load order.</summary>
    public static List<string> CharacterGradeConfigsKeys => _characterGradeConfigsKeys;

    /// <summary>The highest grade level read; setting a smaller value changes nothing.</summary>
    public static int MaxGradeLevel
    {
        get => Volatile.Read(ref _maxGradeLevel);
        set
        {
            int seen = Volatile.Read(ref _maxGradeLevel);
            while (value > seen)
            {
                int found = Interlocked.CompareExchange(ref _maxGradeLevel, value, seen);
                if (found == seen)
                {
                    return;
                }

                seen = found;
            }
        }
    }

    /// <summary>Back to 0; only tests that load grade series call it, start-up never lowers the level.</summary>
    internal static void ResetMaxGradeLevel() => Volatile.Write(ref _maxGradeLevel, 0);

    /// <summary>Test-mode config sets by folder: a snapshot that is never changed once handed out.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>> CustomStorage => _customStorage;

    /// <summary>The main config of that name.</summary>
    public static IConfig? GetConfig(ConfigNames name) => GetConfig(NameOf(name));

    /// <summary>The main config of exactly that name, or null with a warning.</summary>
    public static IConfig? GetConfig(string name)
    {
        if (PrimaryStorage.TryGetValue(name, out IConfig? config))
        {
            return config;
        }

        Log.Warning("Config not found! Config name: " + name);
        return null;
    }

    /// <summary>The config of a test-mode folder, falling back to the main one.</summary>
    public static IConfig? GetConfig(ConfigNames name, string? configFolder) => GetConfig(NameOf(name), configFolder);

    // The member's name without boxing the value (every character's and ball's making asks for a few configs);
    // a value of no member reads as its number, as ToString has it.
    private static string NameOf(ConfigNames name) => Enum.GetName(name) ?? name.ToString();

    /// <summary>The config of a test-mode folder; a blank folder means the main set, an unknown one falls back with a warning.</summary>
    public static IConfig? GetConfig(string name, string? configFolder)
    {
        if (configFolder == null || configFolder.Replace(" ", string.Empty).Length == 0)
        {
            return GetConfig(name);
        }

        IReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>> sets = _customStorage;
        if (sets.TryGetValue(configFolder, out IReadOnlyDictionary<string, IConfig>? set))
        {
            if (set.TryGetValue(name, out IConfig? config))
            {
                return config;
            }

            Log.Warning("Test mode configs not found! Config name: " + name + ". Trying return main config.");
        }
        else
        {
            Log.Warning("Test mode configs folder not found! Config name: " + name + ". Trying return main config.");
        }

        return GetConfig(name);
    }

    /// <summary>"unit_character_" and the id.</summary>
    public static string GetCharacterConfigName(int id) => NumberedName(_characterNames, ConfigNames.unit_character, id);

    /// <summary>"unit_character_grade_" and the level.</summary>
    public static string GetGradeConfigName(int gradeLevel) => NumberedName(_gradeNames, ConfigNames.unit_character_grade, gradeLevel);

    private static string NumberedName(string?[] made, ConfigNames kind, int number) =>
        (uint)number < (uint)made.Length
            ? made[number] ??= Log.Format(NAME_FORMAT, kind, number)
            : Log.Format(NAME_FORMAT, kind, number);

    /// <summary>Publishes a loaded test-mode set under its folder; a folder already present is an error.</summary>
    public static void AddCustomConfigs(string configsFolder, IDictionary<string, IConfig> configs)
    {
        var set = new ReadOnlyDictionary<string, IConfig>(new Dictionary<string, IConfig>(configs));
        lock (_customSync)
        {
            IReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>> current = _customStorage;
            if (current.ContainsKey(configsFolder))
            {
                throw new ArgumentException("Test mode configs of folder '" + configsFolder + "' are already loaded.", nameof(configsFolder));
            }

            var next = new Dictionary<string, IReadOnlyDictionary<string, IConfig>>(current)
            {
                [configsFolder] = set,
            };
            _customStorage = new ReadOnlyDictionary<string, IReadOnlyDictionary<string, IConfig>>(next);
        }
    }

    /// <summary>Drops every test-mode set (a room was removed).</summary>
    public static void ResetCustomStorage()
    {
        lock (_customSync)
        {
            _customStorage = _noCustomSets;
        }
    }
}
