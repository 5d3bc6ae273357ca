using System.Xml;
using Orvane.Gameplay.Config;
using Quenk;

namespace Orvane.Gameplay;

/// <summary>
/// Reads config texts: a root element whose child elements are sections, each child of a section one parameter
/// (element name = key, inner text = value). Bad values, unknown keys and missing texts are logged; a parameter
/// repeated in one section and a name registered twice are thrown, so a broken start-up stops loudly.
/// </summary>
public sealed partial class GameplayConfigLoader
{
    private const string CONFIGS_PATH = "Configs/";

    private static readonly XmlReaderSettings _readerSettings = new()
    {
        // Config texts never need a DTD; refusing them keeps entity expansion and external fetches out.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
    };

    private readonly ITextResources _resources;

    /// <summary>A loader over the content folder beside the program.</summary>
    public GameplayConfigLoader()
        : this(ContentTextResources.Default)
    {
    }

    /// <summary>A loader over the given resources.</summary>
    public GameplayConfigLoader(ITextResources resources)
    {
        _resources = resources;
    }

    /// <summary>Loads the text of that config name into <paramref name="newConfig"/>, registered under the name.</summary>
    public bool Load<T>(GameplayConfig.ConfigNames configName, T newConfig, Dictionary<string, IConfig> configStorage, string? folderShortPath)
        where T : class, IConfig =>
        Load(configName.ToString(), newConfig, configStorage, folderShortPath);

    /// <summary>
    /// Registers <paramref name="newConfig"/> under <paramref name="configName"/> and fills it section by section.
    /// False only when the text is missing or not well-formed (nothing is registered then).
    /// </summary>
    public bool Load<T>(string configName, T newConfig, Dictionary<string, IConfig> configStorage, string? folderShortPath)
        where T : class, IConfig
    {
        // The folder only ever named where texts might lie; every text is found by its resource name.
        string folderPath = AppContext.BaseDirectory + "/" + folderShortPath + "/";
        XmlDocument? document = LoadXMLDocument(folderPath, configName);
        if (document == null)
        {
            Log.Error("> " + configName + ".xml XML config not loaded!");
            return false;
        }

        if (configStorage.ContainsKey(configName))
        {
            throw new ArgumentException("Config '" + configName + "' is registered twice.", nameof(configName));
        }

        // Registered before any value is read: a config whose sections all fail stays registered with what it got.
        configStorage.Add(configName, newConfig);

        var args = new Dictionary<string, string>();
        XmlElement? root = document.DocumentElement;
        if (root != null)
        {
            foreach (XmlNode node in root.ChildNodes)
            {
                if (node is XmlElement section)
                {
                    LoadParamsFromXmlElement(section, ref args);
                    newConfig.LoadParams(args);
                }
            }
        }

        Log.Info("> All config params loaded!");
        return true;
    }

    /// <summary>The parsed text resource "Configs/" + name, or null. The folder takes no part in finding it.</summary>
    public XmlDocument? LoadXMLDocument(string? configFolder, string configFileName) =>
        LoadXmlResource(CONFIGS_PATH + configFileName);

    /// <summary>The parsed text resource at that path, or null when missing or not well-formed.</summary>
    public XmlDocument? LoadXmlResource(string resourcePath)
    {
        TextResource? resource = _resources.Load(resourcePath);
        return resource == null ? null : LoadXmlFromAsset(resource, new XmlDocument());
    }

    /// <summary>Parses the resource into <paramref name="document"/>; parse errors go to the engine's log and give null.</summary>
    public XmlDocument? LoadXmlFromAsset(TextResource resource, XmlDocument document)
    {
        try
        {
            using var stream = new MemoryStream(resource.Bytes, writable: false);
            using XmlReader reader = XmlReader.Create(stream, _readerSettings);
            document.Load(reader);
            Log.Info($"{resource.Name} loaded", Log.Type.Engine);
            return document;
        }
        catch (Exception ex)
        {
            // Any failure to read the text (syntax, encoding, a refused DTD) makes it count as missing.
            Log.Error("Error loading " + resource.Name + ":\n" + ex.Message, Log.Type.Engine);
            return null;
        }
    }
}
