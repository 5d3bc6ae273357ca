namespace Orvane.Gameplay.Config;

/// <summary>Text resources read from a content folder: path "Configs/x" is the file Configs/x.xml under the root.</summary>
public sealed class ContentTextResources : ITextResources
{
    private const string EXTENSION = ".xml";

    public ContentTextResources(string root)
    {
        Root = root;
    }

    /// <summary>The content folder the build copies beside each program.</summary>
    public static ContentTextResources Default { get; } = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string Root { get; }

    public TextResource? Load(string path)
    {
        string file = Path.Combine(Root, path + EXTENSION);
        try
        {
            return File.Exists(file) ? new TextResource(Path.GetFileName(path), File.ReadAllBytes(file)) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable text counts as a missing one; the loader logs that.
            return null;
        }
    }
}
