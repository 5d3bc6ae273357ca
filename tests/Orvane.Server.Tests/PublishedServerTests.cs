/*
 * Publishes the server into a temporary folder, starts the result as a child process on a database
 * of its own and takes one simulated player through it. The order matters: Publish must end before
 * the files are checked and the program started, the player must be through before SIGTERM is
 * sent, and the output is judged for errors after the process has ended.
 */
using System.Diagnostics;
using Orvane.Tests.Database;
using Orvane.Tests.Players;

namespace Orvane.Server.Tests;

/// <summary>
/// The server as an operator deploys it: scripts/publish writes its folder, the program runs from there beside its
/// own content/, a player registers and logs in, and SIGTERM (a service manager's stop) ends it cleanly.
/// </summary>
public sealed class PublishedServerTests
{
    [Fact]
    public void The_published_server_runs_from_its_folder_lets_a_player_log_in_and_stops_on_sigterm()
    {
        using TestDatabase database = TestDatabase.Create("publish");
        // A new GUID for each run keeps runs on the same machine out of each other's folders.
        string folder = Path.Combine(Path.GetTempPath(), "orvane-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            // What is built already is published, so the build that other test runs read from is left alone.
            string output = Publish(folder);
            string server = Path.Combine(folder, "server");
            // The script's output serves as the failure message, so a missing program can be
            // traced to what the script said.
            Assert.True(File.Exists(Path.Combine(server, "Orvane.Server.dll")), output);
            Assert.True(File.Exists(Path.Combine(server, "content", "server.xml")), "no content/server.xml beside the program");
            Assert.True(File.Exists(Path.Combine(server, "content", "config", "maps.json")), "no maps beside the program");
            Assert.True(File.Exists(Path.Combine(server, "orvane-server.service")), "no service unit beside the program");
            Assert.True(File.Exists(Path.Combine(server, "schema.sql")), "no database schema beside the program");

            string runFolder = Path.Combine(folder, "run");
            // Declared inside the try, so the child is disposed before the finally block deletes
            // the folder it runs from.
            using var child = new ServerChild(database.Settings, contentRoot: null, runFolder, program: Path.Combine(server, "Orvane.Server.dll"));
            using (var crowd = new PlayerCrowd(1, database, child.UdpPort, matches: 0, reconnect: false))
            {
                Assert.True(crowd.WaitUntil(() => crowd.AllThrough, TimeSpan.FromSeconds(60)), crowd.Summary());
                SimulatedPlayer player = crowd.Players[0];
                // AllThrough only ends the wait; the stage shows that the player finished as
                // intended.
                Assert.True(player.Current == SimulatedPlayer.Stage.Done, crowd.Summary());
                Assert.NotNull(player.Key);
                Assert.Single(player.LoginMs);
                // A negative value counts as no balance received, while 0 is a valid balance.
                Assert.True(player.ToldSoft >= 0, "no balance told after the login");
            }

            Assert.Contains(child.Lines, l => l.Contains("WebSocketEngine started at port = ", StringComparison.Ordinal));
            Assert.True(child.Terminate(TimeSpan.FromSeconds(30)), "the published server did not end with 0 within 30 s of SIGTERM");
            // Checked after the process has ended, so errors logged while stopping count too.
            Assert.DoesNotContain(child.Lines, l => l.Contains("[ERROR]", StringComparison.Ordinal));
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(runFolder, "logs")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string Publish(string folder)
    {
        var start = new ProcessStartInfo(Path.Combine(TestDatabase.Checkout, "scripts", "publish"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a temporary path with blanks needs no
        // quoting.
        foreach (string arg in new[] { "--no-build", folder, "server" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process publish = Process.Start(start)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them in turn could block for good: the script would stall on a full error pipe
        // while this method waited for its output to close.
        System.Threading.Tasks.Task<string> errors = publish.StandardError.ReadToEndAsync();
        string output = publish.StandardOutput.ReadToEnd();
        Assert.True(publish.WaitForExit(TimeSpan.FromMinutes(3)), "scripts/publish did not end");
        // Waits for the rest of the error text and puts it after the normal output, so the two are
        // not in the order they were written.
        output += errors.Result;
        Assert.True(publish.ExitCode == 0, "scripts/publish failed: " + output);
        return output;
    }
}
