/*
 * Starts the server program through dotnet as a child process and lets a test drive it from
 * outside: type commands, read its console, signal it or kill it. The constructor returns only
 * once the console has reported the UDP port, which it parses from that line. Output callbacks
 * append to one locked list, and the methods that look for output poll copies of it. RunToExit
 * uses none of this state and serves runs expected to end by themselves. Dispose ends the process
 * before it deletes the run folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvane.Server.Tests.Support;

/// <summary>
/// The real server program started as a child process on free loopback ports, with a run folder of its own;
/// its console output is kept line by line.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by output callbacks on other threads while a test reads it, so each access locks the
    /// list. Lines are only appended, which keeps an index taken earlier valid.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly string _runFolder;
    private readonly bool _ownsRunFolder;

    /// <param name="database">The database the program serves from, handed over as a client file in its run folder.</param>
    /// <param name="extraArgs">More options of the program, after the others.</param>
    public ServerProcess(Orvane.General.DB.DatabaseSettings? database = null, string? contentRoot = null, string? runFolder = null, IEnumerable<string>? extraArgs = null)
    {
        // Only a folder made up here is deleted on Dispose; one passed in stays, so another
        // process can be started on it.
        _ownsRunFolder = runFolder == null;
        _runFolder = runFolder ?? Path.Combine(Path.GetTempPath(), "orvane-server-runs", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_runFolder);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvane.Server.dll"));
        // Port 0 lets the system pick a free port, so the UDP port in use is known only from the
        // console line awaited below.
        foreach (string arg in new[] { "--udp-port", "0", "--tcp-port", "0", "--bind", "127.0.0.1", "--run-folder", _runFolder })
        {
            start.ArgumentList.Add(arg);
        }

        if (database != null)
        {
            string clientFile = Path.Combine(_runFolder, "client.conf");
            File.WriteAllLines(clientFile, new[]
            {
                "host=" + database.Host, "port=" + database.Port, "user=" + database.User,
                "password=" + database.Password, "database=" + database.Catalog,
            });
            start.ArgumentList.Add("--db-client-file");
            start.ArgumentList.Add(clientFile);
        }

        if (contentRoot != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(contentRoot);
        }

        foreach (string arg in extraArgs ?? Array.Empty<string>())
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start)!;
        // The handlers are attached before reading begins, so no early line is lost. Both streams
        // are drained, because a full pipe would block the child.
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        string? started = WaitLine(l => UdpStarted().IsMatch(l), TimeSpan.FromSeconds(30));
        Assert.True(started != null, "the server did not start: " + string.Join(Environment.NewLine, Lines));
        UdpPort = int.Parse(UdpStarted().Match(started!).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public int UdpPort { get; }

    /// <summary>Runs the program with these arguments until it exits by itself; null exit code when it did not within the time.</summary>
    public static (int? ExitCode, List<string> Lines) RunToExit(IEnumerable<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvane.Server.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var lines = new List<string>();
        using Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (lines) { lines.Add(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (lines) { lines.Add(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool exited = process.WaitForExit(timeout);
        if (!exited)
        {
            process.Kill(true);
        }

        // The timed overload can return before the redirected output is fully handled; this one
        // also waits for the end of both streams, so the list is complete, after a kill too.
        process.WaitForExit();
        lock (lines)
        {
            return (exited ? process.ExitCode : null, lines.ToList());
        }
    }

    public int Pid => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Throws InvalidOperationException while the process is still running, so wait for the exit
    /// first.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    public string RunFolder => _runFolder;

    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToList();
            }
        }
    }

    /// <summary>Types one console line.</summary>
    public void Command(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Ends the console input, as when no terminal is attached.</summary>
    public void CloseInput() => _process.StandardInput.Close();

    /// <summary>Runs one command and returns the lines between its two frame lines.</summary>
    public List<string> RunCommand(string command)
    {
        // Taken before the command is sent, so frames printed for earlier commands are skipped.
        int from = Lines.Count;
        Command(command);
        List<string>? framed = null;
        Wait.Until(
            () =>
            {
                List<string> lines = Lines;
                int first = lines.FindIndex(from, l => l == "#############");
                // Without the check for -1 this search would restart at index 0 and could pick up
                // an older frame.
                int last = first < 0 ? -1 : lines.FindIndex(first + 1, l => l == "#############");
                if (last < 0)
                {
                    return false;
                }

                // With frame lines at 41 and 45 this takes 3 lines from index 42; two adjacent
                // frame lines give an empty list.
                framed = lines.GetRange(first + 1, last - first - 1);
                return true;
            },
            "the framed output of '" + command + "'");
        return framed!;
    }

    public string? WaitLine(Func<string, bool> match, TimeSpan? timeout = null)
    {
        string? found = null;
        Poll.Until(
            () =>
            {
                // Searches from the first line kept, so a match printed before the call returns at
                // once. The result is null when nothing matched within the timeout, 15 s by
                // default.
                found = Lines.FirstOrDefault(match);
                return found != null;
            },
            timeout);
        return found;
    }

    /// <summary>Sends SIGTERM, as a service manager does.</summary>
    public void Terminate() => Process.Start("kill", new[] { "-TERM", Pid.ToString(CultureInfo.InvariantCulture) })!.WaitForExit();

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>Ends the process and keeps the run folder (a restart in the same folder).</summary>
    public void Kill()
    {
        // A process that has already ended is left alone, so Dispose may follow an explicit Kill.
        // Otherwise its child processes are ended too.
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        if (!_ownsRunFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(_runFolder, true);
        }
        catch (IOException)
        {
        }
    }

    private void Add(string? line)
    {
        // Null marks the end of a stream, not an empty line.
        if (line == null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
        }
    }

    [GeneratedRegex(@"UDPEngine started at port = (\d+)")]
    private static partial Regex UdpStarted();
}
