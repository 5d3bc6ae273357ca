using System.Diagnostics;
using System.Globalization;

namespace Orvane.Client.Tests.Support;

/// <summary>
/// The real client program in a real window on a virtual display of its own (xvfb-run), with its home,
/// configuration and data folders in a temp folder and a server list naming a game server of this machine. It runs
/// on the base .NET runtime alone (<see cref="BaseRuntime"/>), as on a player's machine.
/// </summary>
internal static class WindowProcess
{
    /// <summary>What the program wrote and how it ended.</summary>
    public sealed record Outcome(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => "exit code " + ExitCode + "\n" + Output + "\n" + Errors;
    }

    /// <summary>Runs the client with <paramref name="arguments"/> against the server on UDP <paramref name="port"/> of 127.0.0.1; fails the test when it outlives <paramref name="limit"/>.</summary>
    public static System.Threading.Tasks.Task<Outcome> RunClient(string home, int port, TimeSpan limit, params string[] arguments)
    {
        string configHome = Path.Combine(home, "config");
        Directory.CreateDirectory(Path.Combine(configHome, ClientPaths.APPLICATION_FOLDER));
        File.WriteAllText(
            Path.Combine(configHome, ClientPaths.APPLICATION_FOLDER, RemoteConfigService.LOCAL_FILE_NAME),
            "{\"SERVER_LIST\":{\"test\":{\"Id\":\"TEST\",\"IP\":\"127.0.0.1\",\"PortUDP\":\"" + port + "\",\"Description\":\"Test server\"}},\"SELECTED_SERVER\":\"TEST\"}");
        var environment = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
        };
        return Run(home, home, environment, port, limit, arguments);
    }

    /// <summary>
    /// Runs the client as a user's first start does: a home folder with nothing in it (no ~/.config, no XDG
    /// folders named), started from <paramref name="workingDirectory"/>, with the built-in server list ("LOC" on
    /// 127.0.0.1) and the server's port given by <c>--port</c>.
    /// </summary>
    public static System.Threading.Tasks.Task<Outcome> RunClientAsUser(string home, string workingDirectory, int port, TimeSpan limit, params string[] arguments)
    {
        Directory.CreateDirectory(workingDirectory);
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null };
        return Run(home, workingDirectory, environment, port, limit, arguments);
    }

    private static async System.Threading.Tasks.Task<Outcome> Run(string home, string workingDirectory, Dictionary<string, string?> environment, int port, TimeSpan limit, string[] arguments)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };

        // A display number of its own to start from, so windowed tests of other worktrees do not race for :99.
        string display = System.Random.Shared.Next(200, 30_000).ToString(CultureInfo.InvariantCulture);
        foreach (string arg in new[] { "-a", "-n", display, "-s", "-screen 0 1280x720x24", BaseRuntime.Host, ClientDll(), "--port", port.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        foreach (string arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = home;
        foreach ((string name, string? value) in environment)
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        // Mesa's software rasteriser splits every frame over as many threads as the machine has cores; two are
        // plenty for 1280x720 and leave the rest to the servers and tests running beside it.
        start.Environment["LP_NUM_THREADS"] = "2";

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
            using var cancel = new CancellationTokenSource(limit);
            try
            {
                await process.WaitForExitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                Assert.Fail("the client did not end within " + limit.TotalSeconds + " s\n" + await output + "\n" + await errors);
            }

            return new Outcome(process.ExitCode, await output, await errors);
        }
    }

    /// <summary>The client program built beside this test project, in the same configuration.</summary>
    public static string ClientDll()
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
