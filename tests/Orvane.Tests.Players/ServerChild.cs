using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.General.DB;
using Orvane.Tests.Database;

namespace Orvane.Tests.Players;

/// <summary>
/// The server program (Orvane.Server.dll beside the caller's binaries, or a published one) as a child process on
/// loopback, serving from a given database and content, that can be killed outright (SIGKILL) or stopped as a service
/// manager stops it (SIGTERM), and started again on the same port and folder.
/// </summary>
public sealed partial class ServerChild : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    /// <param name="contentRoot">The content folder; null leaves the program its own, beside it.</param>
    /// <param name="udpPort">0 picks a free port; a restart passes the port of the server it replaces.</param>
    /// <param name="program">The server's Orvane.Server.dll; null is the one beside the caller's binaries.</param>
    public ServerChild(DatabaseSettings database, string? contentRoot, string runFolder, int udpPort = 0, string? program = null)
    {
        RunFolder = runFolder;
        Directory.CreateDirectory(runFolder);
        string clientFile = Path.Combine(runFolder, "client.conf");
        TestDatabase.WriteClientFile(database, clientFile);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program ?? Path.Combine(AppContext.BaseDirectory, "Orvane.Server.dll"));
        foreach (string arg in new[]
        {
            "--udp-port", udpPort.ToString(CultureInfo.InvariantCulture), "--tcp-port", "0", "--bind", "127.0.0.1",
            "--run-folder", runFolder, "--db-client-file", clientFile,
        })
        {
            start.ArgumentList.Add(arg);
        }

        if (contentRoot != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(contentRoot);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        Match started = Match.Empty;
        while (!started.Success)
        {
            if (_process.HasExited || watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException("the server did not start: " + string.Join(Environment.NewLine, Lines.TakeLast(20)));
            }

            Thread.Sleep(20);
            started = Lines.Select(l => UdpStarted().Match(l)).FirstOrDefault(m => m.Success) ?? Match.Empty;
        }

        UdpPort = int.Parse(started.Groups[1].Value, CultureInfo.InvariantCulture);
        Match ws = Lines.Select(l => WebSocketStarted().Match(l)).FirstOrDefault(m => m.Success) ?? Match.Empty;
        WebSocketPort = ws.Success ? int.Parse(ws.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    public int UdpPort { get; }

    /// <summary>The WebSocket listener's port (it starts before the reliable-UDP one).</summary>
    public int WebSocketPort { get; }

    public int Pid => _process.Id;

    public string RunFolder { get; }

    public bool HasExited => _process.HasExited;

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

    /// <summary>SIGKILL: no shutdown of any kind runs; returns once the process is gone.</summary>
    public void KillHard()
    {
        using (Process kill = Process.Start("kill", new[] { "-KILL", Pid.ToString(CultureInfo.InvariantCulture) })!)
        {
            kill.WaitForExit();
        }

        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private void Add(string? line)
    {
        if (line != null)
        {
            lock (_lines)
            {
                _lines.Add(line);
            }
        }
    }

    [GeneratedRegex(@"UDPEngine started at port = (\d+)")]
    private static partial Regex UdpStarted();

    [GeneratedRegex(@"WebSocketEngine started at port = (\d+)")]
    private static partial Regex WebSocketStarted();
}
