using Orvane.Client.Tests.Support;

namespace Orvane.Client.Tests;

/// <summary>The real client program in a real window on a virtual display (xvfb-run), against the game server started here.</summary>
public sealed class WindowSmokeTests
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    [Fact]
    public async System.Threading.Tasks.Task The_window_runs_start_up_connects_to_the_server_and_writes_a_screenshot()
    {
        using LogCapture log = LogCapture.Begin();
        int port = SharedGameServer.Port;
        using var home = new TempFolder();
        string shot = Path.Combine(home.Path, "shots", "client.png");

        // The screenshot waits for the connection, not for a fixed time a loaded machine's start-up can outlast.
        WindowProcess.Outcome run = await WindowProcess.RunClient(
            home.Path, port, TimeSpan.FromSeconds(180), "--screenshot", shot, "--after-connected", "--after-seconds", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Output.Contains("Scene loaded: 0 Startup", StringComparison.Ordinal), run.ToString());
        Assert.True(run.Output.Contains("OnInitSucces", StringComparison.Ordinal), run.ToString());
        Assert.True(run.Output.Contains("Auth completed with successful == true", StringComparison.Ordinal), run.ToString());
        Assert.Contains("Screenshot written to " + shot, run.Output);
        Assert.DoesNotContain("[ERROR]", run.Output);

        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal(PngSignature, png.Take(8));
        Assert.True(png.Length > 4_000, "a screenshot of " + png.Length + " bytes");
    }
}
