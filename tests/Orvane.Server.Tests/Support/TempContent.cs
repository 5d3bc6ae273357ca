namespace Orvane.Server.Tests.Support;

/// <summary>A content folder of the test's own, removed afterwards.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvane-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Configs"));
    }

    public string Root { get; }

    /// <summary>Writes a text at a path under the root ("server.xml", "Configs/x.xml").</summary>
    public TempContent Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Copies the real content folder beside the tests, so a test can change one text of it.</summary>
    public static TempContent CopyOfReal()
    {
        var content = new TempContent();
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content.Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }

        return content;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
