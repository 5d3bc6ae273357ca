using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Gameplay;

public static partial class GameplayConfig
{
    private static readonly object _startupSync = new();
    private static bool _isStartupLoaded;

    /// <summary>True once the start-up load has filled the registry.</summary>
    public static bool IsStartupLoaded
    {
        get
        {
            lock (_startupSync)
            {
                return _isStartupLoaded;
            }
        }
    }

    /// <summary>
    /// Fills the registry at start-up: world, ball, characters, grades and abilities, with the key lists and the highest
    /// grade level. Runs once per process (the client and an in-process server both ask); later calls do nothing.
    /// Throws when a config the game cannot run without is missing, naming each, rather than playing with zeros.
    /// </summary>
    /// <param name="loader">Where the texts are read from; the default content folder when null.</param>
    public static void LoadStartupConfigs(GameplayConfigLoader? loader = null)
    {
        lock (_startupSync)
        {
            if (_isStartupLoaded)
            {
                return;
            }

            IReadOnlyList<string> missing = (loader ?? ConfigLoader).LoadStartupConfigs(PrimaryStorage, _characterConfigsKeys, _characterGradeConfigsKeys);
            if (missing.Count > 0)
            {
                string text = "Gameplay configs incomplete:" + System.Environment.NewLine + string.Join(System.Environment.NewLine, missing);
                Log.Error(text);
                throw new InvalidOperationException(text);
            }

            _isStartupLoaded = true;
            Log.Info($"Gameplay configs loaded: {_characterConfigsKeys.Count} characters, grades up to {MaxGradeLevel}");
        }
    }

    /// <summary>
    /// Loads the test-mode set of <paramref name="configsFolder"/> and publishes it for folder look-ups, even when it is
    /// incomplete (look-ups then fall back to the main configs). A folder already published throws.
    /// </summary>
    public static bool LoadTestModeConfigs(string configsFolder)
    {
        if (CustomStorage.ContainsKey(configsFolder))
        {
            throw new ArgumentException("Test mode configs of folder '" + configsFolder + "' are already loaded.", nameof(configsFolder));
        }

        var sets = new Dictionary<string, Dictionary<string, IConfig>>();
        bool loaded = ConfigLoader.LoadTestModeConfigs(configsFolder, sets);
        AddCustomConfigs(configsFolder, sets[configsFolder]);
        return loaded;
    }
}
