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
            ended = false;
            run.Kill(true);
        }

        string text = await output + await errors;
        Assert.True(ended && run.ExitCode == 0, text);
        Assert.Contains("done 12/12", text);
        Assert.Contains("gifts opened 12", text);
        Assert.Contains("ledger: 12 players checked, 0 stored balances differ from the last told, 0 negative", text);
        Assert.Contains(LoadLineWithTicks().Matches(text), m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
        Assert.Matches(@"snapshot interval ms: p50 \d", text);
    }

    [GeneratedRegex(@"s: rooms \d+, online \d+, ticks (\d+), tick late ms")]
    private static partial Regex LoadLineWithTicks();
}
