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

    /// <summary>
    /// Starts the client as <see cref="RunClientAsUser"/> does and leaves it running: its output is read as it
    /// comes, and it can be sent a signal as a user's terminal or the system would.
    /// </summary>
    public static Running StartClientAsUser(string home, string workingDirectory, int port, params string[] arguments)
    {
        Directory.CreateDirectory(workingDirectory);
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null };
        return new Running(Start(home, workingDirectory, environment, port, arguments));
    }

    private static async System.Threading.Tasks.Task<Outcome> Run(string home, string workingDirectory, Dictionary<string, string?> environment, int port, TimeSpan limit, string[] arguments)
    {
        using var running = new Running(Start(home, workingDirectory, environment, port, arguments));
        return await running.WaitForExit(limit);
    }

    private static Process Start(string home, string workingDirectory, Dictionary<string, string?> environment, int port, string[] arguments)
    {
        // Started as from a terminal: a test run started in the background of a shell without job control has
        // SIGINT ignored, the client would inherit that and never see the Ctrl+C a test sends it.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };

        // A display number of its own to start from, so windowed tests of other worktrees do not race for :99. The
        // display's key goes in the home's .Xauthority, as a desktop session keeps it: xvfb-run then makes no folder
        // of its own in the shared /tmp, whose removal at its end could fail and turn the client's exit code into
        // its own (5), and which a run ended by a kill left behind.
        string display = System.Random.Shared.Next(200, 30_000).ToString(CultureInfo.InvariantCulture);
        foreach (string arg in new[]
        {
            "--default-signal=INT", "xvfb-run", "-a", "-n", display, "-f", Path.Combine(home, ".Xauthority"), "-s", "-screen 0 1280x720x24",
            BaseRuntime.Host, ClientDll(), "--port", port.ToString(CultureInfo.InvariantCulture),
        })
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

        try
        {
            return Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("xvfb-run is not installed; scripts/setup.d/client-display.sh installs it", ex);
        }
    }

    /// <summary>A client program under way (inside its xvfb-run), its output gathered as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly System.Text.StringBuilder _output = new();
        private readonly System.Text.StringBuilder _errors = new();
        private readonly System.Threading.Tasks.TaskCompletionSource _outputDone = new(System.Threading.Tasks.TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly System.Threading.Tasks.TaskCompletionSource _errorsDone = new(System.Threading.Tasks.TaskCreationOptions.RunContinuationsAsynchronously);

        public Running(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) => Gather(_output, e.Data, _outputDone);
            _process.ErrorDataReceived += (_, e) => Gather(_errors, e.Data, _errorsDone);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>What the program has written to its output so far.</summary>
        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        /// <summary>Waits until the output holds <paramref name="text"/>; fails the test when the program ends first or the limit passes.</summary>
        public void WaitForOutput(string text, TimeSpan limit)
        {
            Wait.Until(
                () => Output.Contains(text, StringComparison.Ordinal) || _process.HasExited,
                "the client to write \"" + text + "\"",
                limitMs: (int)limit.TotalMilliseconds);
            Assert.True(Output.Contains(text, StringComparison.Ordinal), "the client ended before it wrote \"" + text + "\"\n" + Output);
        }

        /// <summary>Sends the client program itself (not its xvfb-run) a signal, as Ctrl+C in its terminal or the system would.</summary>
        public void Signal(string signal)
        {
            int pid = ClientPid();
            using Process kill = Process.Start("kill", new[] { "-" + signal, pid.ToString(CultureInfo.InvariantCulture) })!;
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        /// <summary>Waits for the program's end; fails the test (and ends the program) when it outlives <paramref name="limit"/>.</summary>
        public async System.Threading.Tasks.Task<Outcome> WaitForExit(TimeSpan limit)
        {
            using var cancel = new CancellationTokenSource(limit);
            try
            {
                await _process.WaitForExitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
                Assert.Fail("the client did not end within " + limit.TotalSeconds + " s\n" + Output + "\n" + Errors());
            }

            await System.Threading.Tasks.Task.WhenAll(_outputDone.Task, _errorsDone.Task).WaitAsync(TimeSpan.FromSeconds(10));
            return new Outcome(_process.ExitCode, Output, Errors());
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }

        private static void Gather(System.Text.StringBuilder into, string? line, System.Threading.Tasks.TaskCompletionSource done)
        {
            if (line == null)
            {
                done.TrySetResult();
                return;
            }

            lock (into)
            {
                into.Append(line).Append('\n');
            }
        }

        private string Errors()
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }

        // The client below xvfb-run: the descendant whose command line names the client's program.
        private int ClientPid()
        {
            var parents = new Dictionary<int, int>();
            foreach (string folder in Directory.GetDirectories("/proc"))
            {
                if (int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                {
                    try
                    {
                        string stat = File.ReadAllText(Path.Combine(folder, "stat"));
                        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                        parents[pid] = int.Parse(fields[1], CultureInfo.InvariantCulture);
                    }
                    catch (IOException)
                    {
                    }
                }
            }

            foreach ((int pid, int _) in parents)
            {
                int up = pid;
                while (parents.TryGetValue(up, out int parent) && parent != _process.Id && parent > 1)
                {
                    up = parent;
                }

                if (parents.TryGetValue(up, out int top) && top == _process.Id && CommandLine(pid).Contains(ClientDll(), StringComparison.Ordinal))
                {
                    return pid;
                }
            }

            throw new InvalidOperationException("no client process below xvfb-run " + _process.Id);
        }

        private static string CommandLine(int pid)
        {
            try
            {
                return File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/cmdline").Replace('\0', ' ');
            }
            catch (IOException)
            {
                return string.Empty;
            }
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
