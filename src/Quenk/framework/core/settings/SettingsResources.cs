namespace Quenk.Client;

/// <summary>
/// Where settings assets are read from: JSON files below <see cref="Root"/>, one per asset
/// ("&lt;path&gt;/&lt;name&gt;.json"). The program sets the root at start; tests point it at a temp folder.
/// </summary>
public static class SettingsResources
{
    private static volatile string _root = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Settings");

    /// <summary>The folder holding the settings assets.</summary>
    public static string Root
    {
        get => _root;
        set => _root = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The file of the asset at <paramref name="resourcePath"/> (slash-separated, no extension).</summary>
    public static string FileOf(string resourcePath) =>
        System.IO.Path.Combine(Root, resourcePath.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");
}
