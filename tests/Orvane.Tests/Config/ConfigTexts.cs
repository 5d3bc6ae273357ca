/*
 * Lets a loader test write XML texts into a folder of its own and load them through a real
 * GameplayConfigLoader; the write methods return the same object so that calls chain, and Dispose
 * deletes the folder.
 */
using System.Text;
using Orvane.Gameplay;
using Orvane.Gameplay.Config;

namespace Orvane.Tests.Config;

/// <summary>A temp content folder with config texts and a loader that reads it.</summary>
internal sealed class ConfigTexts : IDisposable
{
    public ConfigTexts()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvane-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Configs"));
        Loader = new GameplayConfigLoader(new ContentTextResources(Root));
    }

    public string Root { get; }

    public GameplayConfigLoader Loader { get; }

    /// <summary>
    /// Belongs to this instance, so configs registered by a test stay out of
    /// GameplayConfig.PrimaryStorage.
    /// </summary>
    public Dictionary<string, IConfig> Storage { get; } = new();

    /// <summary>Writes Configs/name.xml with the given sections inside a root element.</summary>
    public ConfigTexts Write(string name, string sections)
    {
        string xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<config>\n" + sections + "\n</config>\n";
        return WriteRaw(name, xml);
    }

    public ConfigTexts WriteRaw(string name, string text)
    {
        File.WriteAllText(Path.Combine(Root, "Configs", name + ".xml"), text, new UTF8Encoding(false));
        return this;
    }

    public bool Load(string name, IConfig config) => Loader.Load(name, config, Storage, "config");

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException is
        // dropped and the folder is left behind.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
