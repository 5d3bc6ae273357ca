namespace Orvane.Tests.Players;

/// <summary>
/// A copy of the shipped content with rooms of a given size and a round of two short stages, removed on dispose.
/// With <c>bots</c> a player left waiting gets bots, as in the shipped content (so the last player of a run is never
/// stranded); without, rooms hold humans only.
/// </summary>
public sealed class MatchContent : IDisposable
{
    public MatchContent(int stageMs, int roomSize, bool bots = false)
    {
        string source = FindContent();
        Root = Path.Combine(Path.GetTempPath(), "orvane-match-content", Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Replace("server.xml", ("<max_players_amount>4</max_players_amount>", "<max_players_amount>" + roomSize + "</max_players_amount>"),
            ("<max_bots_amount>3</max_bots_amount>", "<max_bots_amount>" + (bots ? roomSize - 1 : 0) + "</max_bots_amount>"));
        Replace(Path.Combine("Configs", "gameworld.xml"), ("<stage_time>60000</stage_time>", "<stage_time>" + stageMs + "</stage_time>"),
            ("<stage_count>3</stage_count>", "<stage_count>2</stage_count>"));
    }

    public string Root { get; }

    public string MapsFile => Path.Combine(Root, "config", "maps.json");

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

    private void Replace(string relativePath, params (string From, string To)[] changes)
    {
        string path = Path.Combine(Root, relativePath);
        string text = File.ReadAllText(path);
        foreach ((string from, string to) in changes)
        {
            if (!text.Contains(from, StringComparison.Ordinal))
            {
                throw new InvalidOperationException(relativePath + " no longer holds " + from);
            }

            text = text.Replace(from, to, StringComparison.Ordinal);
        }

        File.WriteAllText(path, text);
    }

    // Beside the binaries (tests copy it there) or in the checkout above them.
    private static string FindContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "server.xml")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
