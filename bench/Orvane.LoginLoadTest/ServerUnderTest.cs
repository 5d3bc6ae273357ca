/*
 * Starts the server program as a child process on a given database and watches it through its
 * redirected output. The constructor writes the connection settings into a new temporary folder,
 * launches the process and blocks until a log line announces the UDP port. Both output streams go
 * through OnLine, which passes lines to LineReceived, counts errors and picks out that port.
 * Handlers can only subscribe once the constructor has returned, so earlier startup lines do not
 * reach them. Dispose stops the process before it deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.General.DB;

namespace Orvane.LoginLoadTest;

/// <summary>The real server program as a child process, with its own run folder; its CPU time is its own.</summary>
internal sealed partial class ServerUnderTest : IDisposable
{
    private readonly Process _process;
    private readonly string _runFolder;
    /// <summary>
    /// Set by OnLine on a reader thread and awaited by the constructor, so a caller holding the
    /// object can already read UdpPort.
    /// </summary>
    private readonly ManualResetEventSlim _started = new();
    private int _udpPort;

    /// <param name="extraArgs">More options of the server program (its content folder, its load lines).</param>
    /// <param name="cpuList">When given, the cores the server runs on (taskset's list form, "0-5"); it sizes its threads to them.</param>
    public ServerUnderTest(DatabaseSettings database, IEnumerable<string>? extraArgs = null, string? cpuList = null)
    {
        _runFolder = Path.Combine(Path.GetTempPath(), "orvane-loginload", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_runFolder);
        string clientFile = Path.Combine(_runFolder, "client.conf");
        File.WriteAllLines(clientFile, new[]
        {
            "host=" + database.Host, "port=" + database.Port, "user=" + database.User,
            "password=" + database.Password, "database=" + database.Catalog,
        });
        // With cpuList "0-5" the command becomes "taskset -c 0-5 dotnet Orvane.Server.dll ...";
        // with null it starts at "dotnet".
        var start = new ProcessStartInfo(cpuList != null ? "taskset" : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cpuList != null)
        {
            // taskset runs the program in its own process, so the process watched here is the server's.
            foreach (string arg in new[] { "-c", cpuList, "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }

        // Port 0 lets the system pick free ports, so the real UDP port has to be read from the
        // log.
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Orvane.Server.dll"), "--udp-port", "0", "--tcp-port", "0", "--bind", "127.0.0.1",
            "--db-client-file", clientFile, "--run-folder", _runFolder,
        }.Concat(extraArgs ?? Array.Empty<string>()))
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start)!;
        // Both streams are drained for the whole run, because a full pipe would block the server
        // on its next write.
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!_started.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new InvalidOperationException("the server did not start");
        }
    }

    public int UdpPort => _udpPort;

    /// <summary>Types one line on the server's console.</summary>
    public void Command(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>Every line the server writes, on the reader's thread.</summary>
    public event Action<string>? LineReceived;

    public int ErrorLines { get; private set; }

    public TimeSpan CpuTime
    {
        get
        {
            // Process caches its figures; without the refresh, repeated reads would return the
            // first value.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public long WorkingSet
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // TERM lets the server shut down by itself; after 30 seconds the whole process tree is
            // killed.
            Process.Start("kill", new[] { "-TERM", _process.Id.ToString(CultureInfo.InvariantCulture) })!.WaitForExit();
            if (!_process.WaitForExit(30000))
            {
                _process.Kill(true);
            }
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_runFolder, true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(string? line)
    {
        // A null line marks the end of a redirected stream.
        if (line == null)
        {
            return;
        }

        LineReceived?.Invoke(line);
        if (line.StartsWith("[ERROR]", StringComparison.Ordinal) && !line.Contains("XML config not loaded", StringComparison.Ordinal))
        {
            ErrorLines++;
            Console.WriteLine("server: " + line);
        }

        Match match = UdpStarted().Match(line);
        if (match.Success)
        {
            // "UDPEngine started at port = 40123" stores 40123. The port is stored before the
            // event is set, since the waiting constructor may return at once.
            _udpPort = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            _started.Set();
        }
    }

    [GeneratedRegex(@"UDPEngine started at port = (\d+)")]
    private static partial Regex UdpStarted();
}
