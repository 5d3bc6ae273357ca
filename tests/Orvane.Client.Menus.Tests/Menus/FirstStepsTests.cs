using System.Diagnostics;
using Orvane.General.DB;

namespace Orvane.Client.Tests.Menus;

/// <summary>
/// The README's first steps for a player, held to what the programs do: the names and places it gives are the ones
/// the programs use, and `./play --help` shows the ways to start and starts nothing. The steps themselves (nickname,
/// tutorial, the gift, PLAY, a bet, a match and back) are walked in the game's window by <see cref="WindowWalkTests"/>.
/// </summary>
public sealed class FirstStepsTests
{
    private static readonly string Root = LocalDatabase.FindCheckout(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no checkout above " + AppContext.BaseDirectory);

    [Fact]
    public void Play_help_prints_every_way_to_start_and_starts_nothing()
    {
        string log = Path.Combine(Root, ".run", "play-server.log");
        DateTime? before = File.Exists(log) ? File.GetLastWriteTimeUtc(log) : null;
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Root };
        start.ArgumentList.Add(Path.Combine(Root, "play"));
        start.ArgumentList.Add("--help");
        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "./play --help did not end at once");

        Assert.Equal(0, process.ExitCode);
        foreach (string line in new[] { "usage: ./play", "./play --local", "./play --server", "./play --help", ".run/play-server.log", "scripts/db-stop" })
        {
            Assert.Contains(line, output);
        }

        Assert.Equal(before, File.Exists(log) ? File.GetLastWriteTimeUtc(log) : null);
    }

    [Fact]
    public void The_first_steps_name_the_places_and_buttons_the_programs_use()
    {
        string readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        int from = readme.IndexOf("## First steps", StringComparison.Ordinal);
        Assert.True(from >= 0, "the README has no first steps");
        string steps = readme[from..readme.IndexOf("\n## ", from + 1, StringComparison.Ordinal)];
        string play = File.ReadAllText(Path.Combine(Root, "play"));

        // Where ./play puts the server's output and log, and the client's folders.
        Assert.Contains(".run/play-server.log", steps);
        Assert.Contains("server_log=\".run/play-server.log\"", play);
        Assert.Contains(".run/server/logs/", steps);
        Assert.Contains("--run-folder .run/server", play);
        Assert.StartsWith("logs/", Orvane.Server.Launcher.Launcher.LOG_FILE, StringComparison.Ordinal);
        Assert.Contains("~/.config/" + ClientPaths.APPLICATION_FOLDER, steps);
        Assert.Contains("~/.local/share/" + ClientPaths.APPLICATION_FOLDER, steps);
        Assert.Contains("scripts/db-stop", steps);
        Assert.True(File.Exists(Path.Combine(Root, "scripts", "db-stop")));

        // The buttons it names are those the screens make, and the walk in the window presses each of them.
        string walk = Source("match", "tour", "MatchWalk.cs");
        foreach ((string text, string name, string screen) in new[]
        {
            ("Let's play", "TutorialDone", Source("menus", "tutorial", "VideoTutorial.cs")),
            ("GET GIFT", "GetGiftButton", Source("menus", "daily", "DailyGiftWindow.cs")),
            ("Place bet", "Place bet", Source("app", "popups", "PopupDialogFacade.cs")),
            ("PLAY", "PlayButton", Source("menus", "main", "MainMenuScene.cs")),
        })
        {
            Assert.Contains(text, steps);
            Assert.Contains("\"" + text + "\"", screen);
            Assert.Contains("\"" + name + "\"", walk);
        }

        Assert.Contains(nameof(WindowWalkTests), steps);
    }

    private static string Source(params string[] path) => File.ReadAllText(Path.Combine(new[] { Root, "src", "Orvane.Client" }.Concat(path).ToArray()));
}
