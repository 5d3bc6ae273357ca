using System.Diagnostics;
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
        string configHome = Path.Combine(home.Path, "config");
        Directory.CreateDirectory(Path.Combine(configHome, ClientPaths.APPLICATION_FOLDER));
        File.WriteAllText(
            Path.Combine(configHome, ClientPaths.APPLICATION_FOLDER, RemoteConfigService.LOCAL_FILE_NAME),
            "{\"SERVER_LIST\":{\"test\":{\"Id\":\"TEST\",\"IP\":\"127.0.0.1\",\"PortUDP\":\"" + port + "\",\"Description\":\"Smoke test server\"}},\"SELECTED_SERVER\":\"TEST\"}");
        string shot = Path.Combine(home.Path, "shots", "client.png");

        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home.Path,
        };
        // A display number of its own to start from, so smoke tests of other worktrees do not race for :99.
        string display = System.Random.Shared.Next(200, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (string arg in new[] { "-a", "-n", display, "-s", "-screen 0 1280x720x24", "dotnet", ClientDll(), "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--after-seconds", "8" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = home.Path;
        start.Environment["XDG_CONFIG_HOME"] = configHome;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home.Path, "data");

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("xvfb-run is not installed; scripts/setup.d/client-display.sh installs it", ex);
        }

        using (process)
        {
            System.Threading.Tasks.Task<string> output = process.StandardOutput.ReadToEndAsync();
            System.Threading.Tasks.Task<string> errors = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the client did not end within 90 s");
            }

            string stdout = await output;
            string stderr = await errors;
            Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + "\n" + stdout + "\n" + stderr);
            Assert.Contains("Scene loaded: 0 Startup", stdout);
            Assert.Contains("OnInitSucces", stdout);
            Assert.Contains("Auth completed with successful == true", stdout);
            Assert.Contains("Screenshot written to " + shot, stdout);
            Assert.DoesNotContain("[ERROR]", stdout);
        }

        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal(PngSignature, png.Take(8));
        Assert.True(png.Length > 4_000, "a screenshot of " + png.Length + " bytes");
    }

    /// <summary>The client program built beside this test project, in the same configuration.</summary>
    private static string ClientDll()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testDir.Name;
        string configuration = testDir.Parent!.Name;
        DirectoryInfo? root = testDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Orvane.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        string dll = Path.Combine(root!.FullName, "src", "Orvane.Client", "bin", configuration, framework, "Orvane.Client.dll");
        Assert.True(File.Exists(dll), "client not built at " + dll);
        return dll;
    }
}
