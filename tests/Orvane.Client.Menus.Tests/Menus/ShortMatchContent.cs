namespace Orvane.Client.Tests.Menus;

/// <summary>
/// A copy of the shipped content with a short match: bots fill a room at once and a round is two short
/// stages, so a whole match from the find-room request to the result screen takes seconds.
/// </summary>
internal static class ShortMatchContent
{
    public const int STAGE_MS = 2500;

    /// <summary>Writes the copy into a new folder under the temp folder and returns its path.</summary>
    public static string Create()
    {
        string root = Path.Combine(Path.GetTempPath(), "orvane-menus-content", Guid.NewGuid().ToString("N"));
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }

        Edit(root, "server.xml", "<max_wait_time>6000</max_wait_time>", "<max_wait_time>200</max_wait_time>");
        Edit(root, Path.Combine("Configs", "gameworld.xml"), "<stage_time>60000</stage_time>", "<stage_time>" + STAGE_MS + "</stage_time>");
        Edit(root, Path.Combine("Configs", "gameworld.xml"), "<stage_count>3</stage_count>", "<stage_count>2</stage_count>");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        };
        return root;
    }

    private static void Edit(string root, string relativePath, string from, string to)
    {
        string path = Path.Combine(root, relativePath);
        string text = File.ReadAllText(path);
        if (!text.Contains(from, StringComparison.Ordinal))
        {
            throw new InvalidOperationException(relativePath + " no longer holds " + from);
        }

        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}
