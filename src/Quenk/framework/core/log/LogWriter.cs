namespace Quenk;

/// <summary>Appends log lines to one file; each line is one open-append-close under the writer's lock.</summary>
public sealed class LogWriter
{
    private readonly object _sync = new();
    private bool _failureReported;

    /// <summary>Picks a file that does not exist yet (the path itself or a numbered name beside it) and creates it empty.</summary>
    public LogWriter(string path)
    {
        Path = ChooseFreePath(path);
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using (new FileStream(Path, FileMode.CreateNew, FileAccess.Write))
        {
        }

        Log.Info("Log file: " + Path);
    }

    /// <summary>The file this writer appends to.</summary>
    public string Path { get; }

    /// <summary>Bytes the file may grow to; 0 or less: no bound. Past it one last line says so and nothing more is appended.</summary>
    public long MaxBytes { get; set; }

    /// <summary>True once the bound was reached.</summary>
    public bool Full { get; private set; }

    private long _written;

    /// <summary>Appends one line. An I/O failure is reported on the console once and never thrown.</summary>
    public void Write(string str) => Append(str + Environment.NewLine);

    /// <summary>Appends the lines in one write, as <see cref="Write"/> does one.</summary>
    public void WriteLines(IReadOnlyList<string> lines)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            text.Append(lines[i]).Append(Environment.NewLine);
        }

        Append(text.ToString());
    }

    private void Append(string text)
    {
        lock (_sync)
        {
            if (Full)
            {
                return;
            }

            long max = MaxBytes;
            if (max > 0 && _written + text.Length > max)
            {
                Full = true;
                text = "Log file size limit of " + max + " bytes reached: later lines of this start are not written to this file"
                    + Environment.NewLine;
            }

            try
            {
                File.AppendAllText(Path, text);
                _written += text.Length;
                _failureReported = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_failureReported)
                {
                    _failureReported = true;
                    Console.Error.WriteLine("[ERROR] cannot append to log file " + Path + ": " + ex.Message);
                }
            }
        }
    }

    /// <summary>An existing log is never appended to: later starts get "name1.ext", "name2.ext", ...</summary>
    internal static string ChooseFreePath(string path)
    {
        if (!File.Exists(path))
        {
            return path;
        }

        string dir = System.IO.Path.GetDirectoryName(path) ?? string.Empty;
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        string ext = System.IO.Path.GetExtension(path);
        for (int i = 1; ; i++)
        {
            string candidate = System.IO.Path.Combine(dir, name + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext);
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }
}
