/*
 * Starts the room load program as a child process with twelve clients, waits for it to finish and
 * checks the summary it prints. The same text is then saved to a temporary folder and handed to
 * the bench-room-load script, so output that the script can no longer turn into a full table row
 * fails here too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvane.Server.Tests;

public sealed partial class RoomLoadRunTests
{
    [Fact]
    public async Task A_small_load_run_plays_every_player_through_its_matches_with_the_books_balanced_and_the_server_s_figures()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Orvane.RoomLoadTest.dll"),
            "--clients", "12", "--workers", "2", "--rate", "40", "--stage-ms", "1000", "--report-seconds", "1",
        })
        {
            start.ArgumentList.Add(arg);
        }

        using Process run = Process.Start(start)!;
        // Both pipes are drained while the child runs: a child that fills a redirected pipe nobody
        // reads blocks on its next write and would not exit.
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> errors = run.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(150));
        bool ended = true;
        try
        {
            await run.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // A timeout is noted, not thrown: killing the process tree closes the pipes, so the
            // text printed so far becomes the failure message. ExitCode is then never read, as the
            // check stops at ended.
            ended = false;
            run.Kill(true);
        }

        string text = await output + await errors;
        Assert.True(ended && run.ExitCode == 0, text);
        Assert.Contains("done 12/12", text);
        Assert.Contains("gifts opened 12", text);
        Assert.Contains("ledger: 12 players checked, 0 stored balances differ from the last told, 0 negative", text);
        // One load line with a positive tick count is enough, so lines reporting zero ticks do no
        // harm.
        Assert.Contains(LoadLineWithTicks().Matches(text), m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
        Assert.Matches(@"snapshot interval ms: p50 \d", text);

        // A session's end table is read from these lines by scripts/bench-room-load: each of its cells is a figure.
        string kept = Directory.CreateTempSubdirectory("orvane-rows-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(kept, "rl-12-r1-small.txt"), text + "\nbench-room-load: a run: exit code 0; load average at start 1.20, at end 2.40\n");
            var script = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string arg in new[] { Path.Combine(Orvane.Tests.Database.TestDatabase.Checkout, "scripts", "bench-room-load"), "--rows", kept })
            {
                script.ArgumentList.Add(arg);
            }

            using Process rows = Process.Start(script)!;
            Task<string> table = rows.StandardOutput.ReadToEndAsync();
            Task<string> complaints = rows.StandardError.ReadToEndAsync();
            await rows.WaitForExitAsync();
            Assert.True(rows.ExitCode == 0, await complaints);
            Assert.Matches(TableRow(), await table);
        }
        finally
        {
            Directory.Delete(kept, true);
        }
    }

    /// <summary>
    /// Multiline lets the anchors match one line inside the whole table. The fifth cell must start
    /// with 1 to 9, so a zero there fails, while the three figures after it may be negative.
    /// </summary>
    [GeneratedRegex(@"^\| 1 \| 12 \| small \| 1, 2 \| [1-9]\d* \| -?\d+ / -?\d+ / -?\d+ \| \d+\.\d\d % \| \d+ ms in \d+ s \| \d+ MB \| \d+\.\d \| \d+\.\d( \d+\.\d)* \| \d+ ms \| \d+ / \d+ ms \| 0 failed, 0 differ \|$", RegexOptions.Multiline)]
    private static partial Regex TableRow();

    [GeneratedRegex(@"s: rooms \d+, online \d+, ticks (\d+), tick late ms")]
    private static partial Regex LoadLineWithTicks();
}
