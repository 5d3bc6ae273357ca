using Orvane.Gameplay;
using Orvane.Gameplay.Config;

namespace Orvane.Tests.Players;

/// <summary>
/// A copy of the shipped content with rooms of a given size and a round of two short stages, removed on dispose.
/// With <c>bots</c> a player left waiting gets bots, as in the shipped content (so the last player of a run is never
/// stranded); without, rooms hold humans only. The gameplay configs are read once per process, by the first server
/// started: when they are already read, the world config in the registry takes the short rounds too, and whatever
/// this content gave the registry is set back to the shipped rounds on dispose.
/// </summary>
public sealed class MatchContent : IDisposable
{
    private const int SHIPPED_STAGE_MS = 60000;
    private const int SHIPPED_STAGES = 3;

    public MatchContent(int stageMs, int roomSize, bool bots = false)
    {
        (GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig)?.LoadParams(Rounds(stageMs, 2));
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
        Replace(Path.Combine("Configs", "gameworld.xml"), ("<stage_time>" + SHIPPED_STAGE_MS + "</stage_time>", "<stage_time>" + stageMs + "</stage_time>"),
            ("<stage_count>" + SHIPPED_STAGES + "</stage_count>", "<stage_count>2</stage_count>"));
    }

    public string Root { get; }

    public string MapsFile => Path.Combine(Root, "config", "maps.json");

    /// <summary>Sets one key of server.xml (it must be there) to another value.</summary>
    public MatchContent WithServerKey(string key, string value)
    {
        string path = Path.Combine(Root, "server.xml");
        string text = File.ReadAllText(path);
        var element = new System.Text.RegularExpressions.Regex("<" + key + ">[^<]*</" + key + ">");
        if (!element.IsMatch(text))
        {
            throw new InvalidOperationException("server.xml holds no " + key);
        }

        File.WriteAllText(path, element.Replace(text, "<" + key + ">" + value + "</" + key + ">", 1));
        return this;
    }

    public void Dispose()
    {
        (GameplayConfig.GetConfig(GameplayConfig.ConfigNames.gameworld) as GameWorldConfig)?.LoadParams(Rounds(SHIPPED_STAGE_MS, SHIPPED_STAGES));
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

    private static Dictionary<string, string> Rounds(int stageMs, int stages) => new()
    {
        ["stage_time"] = stageMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["stage_count"] = stages.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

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
