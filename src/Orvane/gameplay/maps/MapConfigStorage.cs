using Newtonsoft.Json;
using Quenk;
using Quenk.ConfigStorage;

namespace Orvane.Config.MapTool;

/// <summary>
/// The process-wide store of maps by id, read from the map file. A file that does not read or holds a map the world
/// could not build is refused whole: each problem is logged with where it is, and the store keeps the maps it had.
/// </summary>
public sealed class MapConfigStorage : SyncDictionaryConfigStorage<MapConfig.Identifier, MapConfig>
{
    /// <summary>The map file, relative to the program's folder (the build copies content/ beside every program).</summary>
    public const string FILE_PATH = "content/config/maps.json";

    /// <summary>The map file beside the running program.</summary>
    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, FILE_PATH);

    /// <summary>The store both programs read their maps from.</summary>
    public static MapConfigStorage Instance { get; } = new();

    /// <summary>The store's settings plus the map file's vector and rectangle forms; a member the records lack is an error.</summary>
    public override JsonSerializerSettings SerializerSettings
    {
        get
        {
            JsonSerializerSettings settings = MapJsonConverters.AddTo(base.SerializerSettings);
            settings.MissingMemberHandling = MissingMemberHandling.Error;
            return settings;
        }
    }

    /// <summary>Replaces the stored maps with those of the text, when every map of it is sound; an empty text empties the store.</summary>
    public override void InitConfigs(string? configData)
    {
        if (string.IsNullOrWhiteSpace(configData))
        {
            base.InitConfigs(configData);
            return;
        }

        IReadOnlyList<MapProblem> problems = MapChecker.CheckText(configData, SerializerSettings, out _);
        if (problems.Count > 0)
        {
            foreach (MapProblem problem in problems)
            {
                Log.Error("maps.json: " + problem);
            }

            Log.Error("maps.json not loaded (" + problems.Count + " problems); the store keeps its " + Count + " maps.");
            return;
        }

        base.InitConfigs(configData);
        Log.Info($"maps.json loaded: {(string.Join(", ", Keys))}");
    }

    /// <summary>
    /// Reads the map file the way the server does, its lines joined without a separator, into the store.
    /// False, with an error line, when the file cannot be read; a file that reads but is refused is logged by <see cref="InitConfigs"/>.
    /// </summary>
    public bool InitConfigsFromFile() => InitConfigsFromFile(DefaultFilePath);

    /// <summary>As <see cref="InitConfigsFromFile()"/>, from the given file.</summary>
    public bool InitConfigsFromFile(string path)
    {
        string text;
        try
        {
            text = string.Concat(File.ReadAllLines(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("maps.json: cannot read " + path + ": " + ex.Message);
            return false;
        }

        InitConfigs(text);
        return true;
    }
}
