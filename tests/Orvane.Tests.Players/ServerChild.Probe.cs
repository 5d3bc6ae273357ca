using System.Diagnostics;
using System.Globalization;

namespace Orvane.Tests.Players;

/// <summary>What an operator sees of the server program from outside: its memory, threads, log and its stop by SIGTERM.</summary>
public sealed partial class ServerChild
{
    /// <summary>Resident memory in bytes (VmRSS), 0 once gone.</summary>
    public long ResidentBytes => StatusField("VmRSS:") * 1024;

    /// <summary>The resident memory not backed by a file (heaps, stacks, compiled code), 0 once gone.</summary>
    public long ResidentAnonBytes => StatusField("RssAnon:") * 1024;

    /// <summary>The resident pages of mapped files (the runtime's and the program's assemblies and libraries), 0 once gone.</summary>
    public long ResidentFileBytes => StatusField("RssFile:") * 1024;

    /// <summary>The resident shared memory (the runtime maps its compiled code twice, writable and executable, through it), 0 once gone.</summary>
    public long ResidentSharedBytes => StatusField("RssShmem:") * 1024;

    /// <summary>Threads of the process, 0 once gone.</summary>
    public long Threads => StatusField("Threads:");

    /// <summary>Bytes of the log files the server wrote in its run folder.</summary>
    public long LogBytes
    {
        get
        {
            string logs = Path.Combine(RunFolder, "logs");
            return Directory.Exists(logs) ? Directory.GetFiles(logs).Sum(f => new FileInfo(f).Length) : 0;
        }
    }

    /// <summary>SIGTERM, then waits for the exit; true when the process ended with code 0 within the limit.</summary>
    public bool Terminate(TimeSpan limit)
    {
        if (_process.HasExited)
        {
            return false;
        }

        using (Process term = Process.Start("kill", new[] { "-TERM", Pid.ToString(CultureInfo.InvariantCulture) })!)
        {
            term.WaitForExit();
        }

        return _process.WaitForExit((int)limit.TotalMilliseconds) && _process.ExitCode == 0;
    }

    private long StatusField(string name)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/" + Pid.ToString(CultureInfo.InvariantCulture) + "/status"))
            {
                if (line.StartsWith(name, StringComparison.Ordinal))
                {
                    string number = new(line[name.Length..].Trim().TakeWhile(char.IsDigit).ToArray());
                    return long.Parse(number, CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }
}
